using _Scripts.Logic;
using Kiva.Engine;
using Logic.Applications;
using NativeBridge.Logics;
using Observers;
using Observers.Interfaces;

namespace _Scripts.Logic.UI;

/// <summary>
/// Turns the host's view pushes into scene loads of the placeholder pages until the real view switcher, with
/// its resource check, takes over. It asks for the session config before the first switch and after every
/// load while none is held, and tells the host when a load has ended.
/// </summary>
public sealed class PlaceholderViewSwitch : Behaviour
{
    private const string SwitchView = nameof(SwitchViewBridgeResponse);

    protected override void Awake()
    {
        Facade.Instance?.RegisterObserver(SwitchView, OnSwitchView);
        Scenes.Loaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        Facade.Instance?.RemoveObserver(SwitchView, OnSwitchView);
        Scenes.Loaded -= OnSceneLoaded;
    }

    private bool OnSwitchView(INotification note)
    {
        if (note.Body is not SwitchViewBridgeResponse push) return true;
        var id = (ViewId)push.ViewId;
        if (PlayerDataManager.Instance.PlayerGameConfig is null) CPManager.Instance.GetGameConfigFromApp(_ => Switch(id));
        else Switch(id);
        return true;
    }

    private static void Switch(ViewId id)
    {
        Log.Info("SwitchView: " + (int)id);
        if (id == ViewId.RegisterStart) PlayerDataManager.Instance.ClearPlayerGameConfig();
        Global.Instance.preSceneName = string.Empty;
        if (PlaceholderPages.SceneOfView.TryGetValue(id, out var scene)) Scenes.Load(scene);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        CPManager.Instance.GameEndLoading(null);
        if (!PlayerDataManager.Instance.IsGetGameConfigData()) CPManager.Instance.GetGameConfigFromApp(null);
    }
}
