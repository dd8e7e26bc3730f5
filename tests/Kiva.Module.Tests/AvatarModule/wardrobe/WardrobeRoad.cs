using System.Text.Json;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using AvatarModule.Scripts.UI;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.Applications;
using Net.Http;

namespace Kiva.Module.Tests.AvatarModule.wardrobe;

/// <summary>
/// The wardrobe on its real road: the module in the desktop host with a real app server (the seeded world, user
/// 100001) and the shipped content. The owned outfits' wall clock follows the engine's manual clock, so expiry
/// moves with the frames stepped.
/// </summary>
public sealed class WardrobeRoad : IDisposable
{
    private readonly ModuleWithAppServer road = new();
    private readonly TimeProvider clockBefore = Mapi.DressInfo.Clock;

    public WardrobeRoad()
    {
        Clock = new EngineWallClock(() => M.Engine.Time.Clock.Now);
        Mapi.DressInfo.Clock = Clock;
        PoolManager.Instance.ClearPool();
        UIPopupManager.Instance.stackUI.Clear();
    }

    public HostedModule M => road.Module;
    public ModuleWithAppServer Road => road;
    public EngineWallClock Clock { get; }

    public ChangeOutfitController Wardrobe => ChangeOutfitController.Current ?? throw new Xunit.Sdk.XunitException("no wardrobe is open");
    public PageManager Pages => PageManager.Instance;
    public EquipmentManager Rig => Wardrobe.equipmentMgr!;
    public CustomizeObject Worn => Rig.saveData;
    public CommanderManager History => CommanderManager.Instance;

    /// <summary>As the host opens it: view 10, then until the saved avatar is on.</summary>
    public WardrobeRoad OpenFromHost()
    {
        M.Host.Screen.PushView(10);
        return Dressed();
    }

    /// <summary>As the registration end card opens it, with the avatar it shows: the host opened the registration first.</summary>
    public WardrobeRoad OpenFromRegistration(CustomizeObject handed)
    {
        M.Host.Screen.PushView(0);
        M.Settle();
        M.Step(3);
        M.Settle();
        Global.Instance.preSceneName = ChangeOutfitController.RegisterScene;
        Global.Instance.avatarData = handed;
        M.Engine.Scenes.Load(ChangeOutfitController.SceneName);
        return Dressed();
    }

    private WardrobeRoad Dressed()
    {
        M.Settle();
        for (var i = 0; i < 60 && (!ChangeOutfitController.Exists || History.Empty()); i++)
        {
            M.Step();
            M.Settle();
        }
        Assert.False(History.Empty(), "the wardrobe did not dress its avatar: " + string.Join(" | ", M.Logs.Errors));
        return this;
    }

    /// <summary>Lets loads and replies finish and a few frames pass.</summary>
    public void Settle(int frames = 2)
    {
        for (var i = 0; i < frames; i++)
        {
            M.Settle();
            M.Step();
        }
        M.Settle();
    }

    public void Seconds(float s)
    {
        M.Step((int)MathF.Round(s * 30));
        M.Settle();
    }

    public void Press(Button? button)
    {
        Assert.NotNull(button);
        button!.OnClick.Invoke();
        Settle();
    }

    public void Tab(OutfitType type)
    {
        Pages.pageCellList[(int)type].OnClicked();
        Settle();
    }

    public OutfitCellComp Cell(int id) => Pages.outfitCellList.Single(c => c.OutfitCellData?.id == id);

    public void Tap(int outfitId)
    {
        Cell(outfitId).OnClicked();
        Settle();
    }

    public int[] Shown => Pages.outfitCellList.Select(c => c.OutfitCellData!.id).ToArray();

    /// <summary>The buttons of the open action sheet, in order.</summary>
    public string[] Sheet() =>
        UIPopupManager.Instance.stackUI.TryPeek(out var top) && top.GetComponent<CommonPushPopup>() is { content: { } content }
            ? Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GameObject).Where(g => g.ActiveSelf).Select(g => g.Name).ToArray()
            : [];

    public void SheetButton(string label)
    {
        Assert.True(UIPopupManager.Instance.stackUI.TryPeek(out var top), "no sheet is open");
        var content = top!.GetComponent<CommonPushPopup>()!.content!;
        var cell = Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GameObject).Single(g => g.ActiveSelf && g.Name == label);
        Press(cell.GetComponent<Button>());
    }

    /// <summary>The texts of the toasts on screen now.</summary>
    public IEnumerable<string> Toasts =>
        EngineObject.FindObjectsOfType<Text>().Where(t => t.GameObject.Name == ToastTips.TextName && t.GameObject.ActiveInHierarchy).Select(t => t.Value);

    /// <summary>Every request the module sent since the last call, as "action" or "network_mapi key" for the avatar saves.</summary>
    public List<string> Sent()
    {
        const string prefix = ">>>>>>>SendDataToPlatform>>>>>: ";
        var sent = new List<string>();
        foreach (var message in M.Logs.Messages(LogLevel.Info).Skip(seen))
        {
            if (!message.StartsWith(prefix, StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(message[prefix.Length..]);
            var action = doc.RootElement.GetProperty("action").GetString()!;
            if (action == "log_trackEvent")
            {
                sent.Add("click " + doc.RootElement.GetProperty("data").GetProperty("data").GetProperty("arg1").GetString());
                continue;
            }
            var data = doc.RootElement.GetProperty("data");
            if (action == "network_mapi" && data.TryGetProperty("params", out var p) && p.ValueKind == JsonValueKind.Object && p.TryGetProperty("key", out var key))
                action += " " + data.GetProperty("url").GetString()!.Split('/')[^1] + " " + key.GetString();
            else if (action == "network_mapi") action += " " + data.GetProperty("url").GetString()!.Split('/')[^1];
            sent.Add(action);
        }
        seen = M.Logs.Messages(LogLevel.Info).Count();
        return sent;
    }

    private int seen;

    /// <summary>Forgets what was sent so far.</summary>
    public void ForgetSent() => Sent();

    /// <summary>The avatar the app server holds for the user.</summary>
    public JsonElement SavedOnServer()
    {
        using var doc = JsonDocument.Parse(Road.Server.Services.Saved.Avatar(long.Parse(ModuleWithAppServer.Self))!);
        return doc.RootElement.Clone();
    }

    public void Dispose()
    {
        Mapi.DressInfo.Clock = clockBefore;
        UIPopupManager.Instance.stackUI.Clear();
        road.Dispose();
    }
}

/// <summary>Wall time that starts now and then moves only with a clock read from elsewhere (the engine's).</summary>
public sealed class EngineWallClock(Func<double> seconds) : TimeProvider
{
    private readonly DateTimeOffset start = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromSeconds(seconds());

    public long NowSeconds => GetUtcNow().ToUnixTimeSeconds();
}
