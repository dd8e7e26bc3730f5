using _Scripts.Logic;
using Kiva.Engine;
using Logic.Applications;
using Text = Kiva.Engine.UI.Text;

namespace _Scripts.Logic.UI;

/// <summary>
/// A plain scene for every page the host can open, showing the page's name, until the page itself is built:
/// the scene template "Scenes/Placeholder" with the name written in. A page registered under the same name
/// replaces its placeholder.
/// </summary>
public static class PlaceholderPages
{
    public const string TemplatePath = "Scenes/Placeholder";

    public static readonly Color Background = new(0.93f, 0.91f, 0.97f);

    /// <summary>
    /// Every page scene: what the view switch loads, and the names under which the battle pages' own buttons
    /// load the rank, record and profile pages.
    /// </summary>
    public static readonly IReadOnlyList<string> PageScenes =
    [
        SwitchViewFromBridge.RegisterScene,
        .. SwitchViewFromBridge.SceneOfView.Values,
        "FightRank",
        "FightRecord",
        "FightUserPage",
    ];

    public static void Register(GameEngine engine)
    {
        foreach (var name in PageScenes.Distinct())
        {
            if (engine.Scenes.IsRegistered(name)) continue;
            engine.Scenes.RegisterTemplate(name, TemplatePath, _ => Fill(name));
        }
    }

    private static void Fill(string name)
    {
        if (GameObject.Find("Canvas/Card/Title")?.GetComponent<Text>() is { } title) title.Value = name;
    }
}
