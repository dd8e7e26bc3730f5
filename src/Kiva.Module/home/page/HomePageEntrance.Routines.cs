using Kiva.Engine;

namespace Logic.UI.HomePage;

/// <summary>The handles of the page's timed routines, which run on the scene root.</summary>
public sealed partial class HomePageEntrance
{
    private readonly List<Routine> _updateRoutines = [];

    public void UpdateAvatarStatusHandler()
    {
        StopUpdateCor();
    }

    public void StopUpdateCor()
    {
        foreach (var routine in _updateRoutines) StopRoutine(routine);
        _updateRoutines.Clear();
    }

    public void ShowBulletTips(bool show) => doubleTapTextParent?.GameObject.SetActive(show);

    public bool IsShowBulletTips => doubleTapTextParent is { } layer && layer.GameObject.ActiveSelf;
}
