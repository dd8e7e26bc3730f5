using _Scripts.Logic;
using Infrastructure;
using Kiva.Engine;
using NativeBridge.Logics;

namespace Logic.UI.Morvi;

/// <summary>
/// Opens the match page over the current scene, once the host has checked the phone binding. The page itself
/// comes with the matching work; until then a plain page naming it stands in, with a way back to the host.
/// </summary>
public sealed class MorviPageViewController : SingletonPersistent<MorviPageViewController>
{
    public const string PageId = "PageId-47DHB7GG";

    private GameObject? _view;

    public bool IsOpen => _view.Alive();

    /// <summary>Nothing while the page is open; otherwise asks the host to check the binding and opens it on any answer.</summary>
    public void OpenView()
    {
        if (IsOpen) return;
        CPManager.Instance.CheckMobileBindByThirdLogin(_ =>
        {
            if (IsOpen) return;
            CPManager.Instance.SetNavbarType(NavbarType.Day, null);
            _view = MorviPlaceholderView.Create(HideMorviView);
            CPManager.Instance.SendPvData(PageId, null);
        });
    }

    /// <summary>Closes the page and asks the host to close the module's view.</summary>
    public void HideMorviView()
    {
        if (_view.Alive()) EngineObject.Destroy(_view!);
        _view = null;
        CPManager.Instance.PageCloseKivaView(null);
    }
}
