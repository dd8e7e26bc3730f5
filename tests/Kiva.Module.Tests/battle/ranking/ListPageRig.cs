using Battle.Ranking;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.TestSupport;

namespace Kiva.Module.Tests.battle.ranking;

/// <summary>Opening the rankings or records page in the hosted module and reading what its list shows.</summary>
public static class ListPageRig
{
    public static T Open<T>(this HostedModule module, string scene) where T : Component
    {
        module.Engine.Scenes.Load(scene);
        module.Step();
        module.Settle();
        return EngineObject.FindObjectOfType<T>()!;
    }

    /// <summary>Opens the page as the host does (its view id), so the content catalog is current and avatars can dress.</summary>
    public static T Push<T>(this HostedModule module, int viewId) where T : Component
    {
        module.Host.Screen.PushView(viewId);
        module.Settle();
        return EngineObject.FindObjectOfType<T>()!;
    }

    /// <summary>Steps and settles while the condition holds, for at most two seconds of frames.</summary>
    public static void SettleWhile(this HostedModule module, Func<bool> waiting, Func<string>? state = null)
    {
        for (var frame = 0; frame < 60 && waiting(); frame++)
        {
            module.Step();
            module.Settle();
        }
        Assert.False(waiting(), "still waiting after 60 frames " + state?.Invoke() + string.Join("\n", module.Logs.Entries.Select(e => e.Message).Where(x => x.Contains("DBG") || x.Contains("Dress_Long") || x.Contains("target binding") || x.Contains("worn"))));
    }

    /// <summary>The rows under the list content, top to bottom, as the engine will have destroyed them by now.</summary>
    public static List<GameObject> Rows(ScrollRect scroll) =>
        Enumerable.Range(0, scroll.Content!.ChildCount).Select(i => scroll.Content.GetChild(i).GameObject)
            .Where(g => g.Alive()).OrderByDescending(g => g.Transform.LocalPosition.Y).ToList();

    /// <summary>Scrolls the list to its top and then to its bottom, as drags would, and lets the page's requests be answered.</summary>
    public static void ScrollToEnd(this HostedModule module, ScrollRect scroll)
    {
        scroll.VerticalNormalizedPosition = 1;
        module.Step();
        scroll.VerticalNormalizedPosition = 0;
        module.Settle();
    }

    public static string RankReply(params (string Uid, string Name, int Rank)[] entries) =>
        "{\"code\":\"8000\",\"msg\":\"ok\",\"success\":true,\"result\":{\"count\":" + entries.Length + ",\"end\":true,\"list\":[" +
        string.Join(",", entries.Select(e => $"{{\"uid\":\"{e.Uid}\",\"nickname\":\"{e.Name}\",\"fullAvatarInfo\":\"\",\"avatar\":\"\",\"winRate\":50,\"rank\":{e.Rank},\"combatCount\":3,\"follow\":false}}")) +
        "]}}";
}
