/*
 * Plays a fixed timeline of overlay calls against the shared TopmostUIManager and starts over
 * every 16 s. Update runs each step whose time has come and moves the next index on, so a slow
 * frame may run several in order. Steps share state through box and reloadId, which an opening
 * step fills for the closing step after it.
 */
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Kiva.Galleries.OverlayGallery;

/// <summary>Shows the overlays one after another on a loop, each the way a page would ask for it.</summary>
[TemplateComponent]
internal sealed class OverlayShow : Behaviour
{
    public const float Loop = 16f;

    /// <summary>
    /// Entries must rise in time, since Update stops at the first one not yet due, and must stay
    /// below Loop to be reached before the restart.
    /// </summary>
    private readonly (float At, Action<OverlayShow> Step)[] timeline =
    [
        (0.2f, s => s.M.CreateToast("保存成功，新形象已同步")),
        (1.8f, s => s.box = s.M.CreatePopupBox(PopupBox.BtnCount.Two, "确定要放弃本次编辑吗？\n放弃后当前的装扮不会保存。",
            new PopupBox.PopupBoxBtnData("继续编辑", null), new PopupBox.PopupBoxBtnData("放弃", null))),
        (4.5f, s => s.box?.OnFirstBtnClick()),
        (4.6f, s => s.M.ShowHttpLoading(1.5f)),
        (8.0f, s => s.M.HideHttpLoading()),
        (8.2f, s => s.reloadId = s.M.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.BlackPage, 2, null)),
        (10.5f, s => s.M.networkReloadPopup!.OnReloadBtnClick()),
        (13.0f, s => s.M.CloseNetworkReloadPopup(s.reloadId)),
        (13.2f, s => s.reloadId = s.M.CreateNetworkReloadPopup(NetworkReloadPopup.PageType.WhitePage, 2, null, _ => { })),
        (15.8f, s => s.M.CloseNetworkReloadPopup(s.reloadId)),
    ];

    private PopupBox? box;
    private int reloadId;
    private float started;
    private int next;

    private TopmostUIManager M => TopmostUIManager.Instance!;

    protected override void Start() => started = Time.Now;

    protected override void Update()
    {
        if (!TopmostUIManager.Instance.Alive()) return;
        var t = Time.Now - started;
        while (next < timeline.Length && t >= timeline[next].At) timeline[next++].Step(this);
        if (t < Loop) return;
        // Adding Loop instead of reading the clock keeps the overshoot: a pass ending at 16.02 s
        // starts the next at 0.02 s, so the schedule does not drift.
        started += Loop;
        next = 0;
    }
}
