/*
 * Runs the controller's timed routines on the scene root and creates the bullet texts shown on the
 * page. UpdateAvatarStatusHandler starts the whole set and keeps the handles, which StopUpdateCor
 * needs to end it. Bullets are clones of one template under a common parent, so ShowBulletTips
 * hides or shows them together.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Logic.UI.HomePage;

/// <summary>The page's timed routines, which run on the scene root, and the bullet layer they fill.</summary>
public sealed partial class HomePageEntrance
{
    private readonly List<Routine> _updateRoutines = [];

    public void UpdateAvatarStatusHandler()
    {
        // The previous set ends first, otherwise a second call would leave two copies of each
        // routine running.
        StopUpdateCor();
        var c = Controller;
        foreach (var body in new[]
                 {
                     c.UpdateSelfStatus(), c.UpdateOthersStatus(), c.ShowFirstRefreshGuide(), c.ShowInteractionTips(),
                     c.CheckInputFieldFocus(), c.ShowBulletTips(), c.PlayGroupAction(), c.RandomGroupAction(),
                 })
            _updateRoutines.Add(StartRoutine(body));
    }

    public void StopUpdateCor()
    {
        foreach (var routine in _updateRoutines) StopRoutine(routine);
        _updateRoutines.Clear();
    }

    public Transform? CreateBulletScreenTips(float x, float y, string text)
    {
        // Callers get null when the scene lacks the template or its layer.
        if (doubleTapTextTemplate is null || doubleTapTextParent is null) return null;
        var bullet = Instantiate(doubleTapTextTemplate.GameObject, doubleTapTextParent).Transform;
        UpdateBulletScreenTips(bullet, x, y, text);
        return bullet;
    }

    public void UpdateBulletScreenTips(Transform bullet, float x, float y, string text)
    {
        // A clone takes over the template's active flag, so it is switched on here.
        bullet.GameObject.SetActive(true);
        if (bullet.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(x, y);
        if (bullet.GetComponentInChildren<EmojiText>(includeInactive: true) is { } label) label.Value = text;
        Canvas.ForceUpdateCanvases();
    }

    public void ShowBulletTips(bool show) => doubleTapTextParent?.GameObject.SetActive(show);

    /// <summary>
    /// Reads the layer's own flag only; an inactive parent does not change the answer.
    /// </summary>
    public bool IsShowBulletTips => doubleTapTextParent is { } layer && layer.GameObject.ActiveSelf;
}
