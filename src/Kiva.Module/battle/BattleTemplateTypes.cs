/*
 * Adds the lobby and ranking components to the TemplateTypes registry, one call per type, and does
 * so once per process however often Register is called.
 */
using Battle.Lobby;
using Battle.Ranking;
using Kiva.Engine.UI.Templates;

namespace Battle;

/// <summary>The battle pages' components that their view templates may create.</summary>
public static class BattleTemplateTypes
{
    private static int registered;

    public static void Register()
    {
        // The atomic swap returns the old value: 0 lets the first caller go on, 1 turns later ones
        // away, even when two threads call together.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        TemplateTypes.Register<HomeController>();
        TemplateTypes.Register<HomeAudioController>();
        TemplateTypes.Register<SceneToggleController>();
        TemplateTypes.Register<PressScale>();
        TemplateTypes.Register<Breathe>();
        TemplateTypes.Register<RankController>();
        TemplateTypes.Register<RankItemController>();
        TemplateTypes.Register<RecordController>();
        TemplateTypes.Register<RecordItemController>();
    }
}
