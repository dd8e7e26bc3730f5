namespace Kiva.Host.Actions;

/// <summary>What the module's requests change on the host's screen. Called on the host's callback thread.</summary>
public interface IHostScreenEvents
{
    /// <summary>The module closed its page: the host shows its home screen.</summary>
    void PageClosed();

    /// <summary>A link of the host's own scheme to show.</summary>
    void OpenLink(string url);

    void Notice(string text);

    void Haptic();

    void NavbarStyle(int type);

    void ControlsVisible(bool visible);

    void LoadingEnded();

    /// <summary>The module asked the host to open a view: the host shows the module and pushes the view.</summary>
    void OpenView(int viewId);
}
