using System.Collections;
using _Scripts.Logic.Config;
using AvatarModule.Scripts.Model;
using Infrastructure;
using Kiva.Engine;
using Net.Http;

namespace AvatarModule.Scripts;

/// <summary>
/// The owned outfits of one wardrobe visit, and their expiry: once a second an outfit that has expired since the
/// last look is taken off the avatar, and on return from the background every expired one is.
/// </summary>
public sealed class GameAvatarManager : SingletonMonoNewGO<GameAvatarManager>
{
    public const float PollSeconds = 1f;
    public const string BackgroundLog = "离开游戏 激活推送";
    public const string ForegroundLog = "返回到游戏 刷新用户数据";

    /// <summary>The owned outfits in the app server's order; none until they arrive, and all visit long when the
    /// wardrobe was opened from registration.</summary>
    public List<Mapi.DressInfo>? dressList;

    // The second of the last look: an outfit whose taking-off second lies after it and not after now is due.
    // The engine's one-second waits run a little long, so a look may skip a second; none is missed, none repeated.
    private long lastLook;

    protected override void Start()
    {
        lastLook = Mapi.DressInfo.GetTimeStamp();
        StartRoutine(Poll());
    }

    protected override void OnDestroy() => dressList = null;

    public Mapi.DressInfo? GetData(int id) => dressList?.FirstOrDefault(d => d.id == id);

    private IEnumerator Poll()
    {
        while (true)
        {
            yield return new WaitForSeconds(PollSeconds);
            LookForExpired();
        }
    }

    private void LookForExpired()
    {
        var now = Mapi.DressInfo.GetTimeStamp();
        var since = lastLook;
        lastLook = now;
        if (dressList is not { Count: > 0 } owned) return;
        foreach (var entry in owned.ToArray())
        {
            if (entry.IsPermanent()) continue;
            var due = entry.deadTime / 1000 + 1;
            if (due > since && due <= now) OnOutfitExpired(entry);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Debugger.Log(BackgroundLog);
            return;
        }
        Debugger.Log(ForegroundLog);
        OnCheckDressTime();
    }

    /// <summary>The sweep after the background: every expired outfit that is worn comes off.</summary>
    public void OnCheckDressTime()
    {
        if (dressList is not { Count: > 0 } owned) return;
        foreach (var entry in owned.ToArray())
            if (!entry.IsPermanent() && entry.IsExpired()) OnOutfitExpired(entry);
    }

    /// <summary>Takes one expired outfit off the wardrobe's avatar when it is worn as top, hair, overall, trousers or shoes.</summary>
    public void OnOutfitExpired(Mapi.DressInfo info)
    {
        if (ChangeOutfitController.Current is not { equipmentMgr: { } rig } wardrobe) return;
        if (!rig.saveData.HasOutfit(info.id)) return;
        if (OutfitConfig.GetData(info.id) is not { } row)
        {
            Debugger.LogWarning("OnOutfitExpired: outfit " + info.id + " is not in the outfit table; it stays on");
            return;
        }
        wardrobe.ClearOutfit((OutfitType)row.type);
    }
}
