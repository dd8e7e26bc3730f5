using System.Collections;
using Common.Util;
using Kiva.Engine;
using Logic.Applications;
using Logic.Assets;
using Logic.UI.Morvi;
using Logic.UI.Register.Controller;
using NativeBridge.Logics;
using Observers;
using Observers.Interfaces;

namespace _Scripts.Logic.UI;

/// <summary>
/// Turns the host's view ids into pages. A switch waits for the session config, lets the resource-version gate
/// pass and then loads the scene of the view (or opens the match page over the current scene). After every scene
/// load the host hears that loading ended, and the session config is asked for while none with a token is held.
/// Lives from the first scene to the end of the process.
/// </summary>
public sealed class SwitchViewFromBridge : Behaviour
{
    public const string RegisterScene = "Register";
    public const string HomePageScene = "HomePage";

    /// <summary>How long an unanswered session-config request counts as outstanding.</summary>
    public const float ConfigReplyTimeout = 10f;

    private const string SwitchViewNote = nameof(SwitchViewBridgeResponse);
    private const string ClearRegisterNote = nameof(ClearRegisterDataBridgeResponse);

    /// <summary>The scene each view id loads; the registration ids (-1 to 5) load "Register".</summary>
    public static readonly IReadOnlyDictionary<ViewId, string> SceneOfView = new Dictionary<ViewId, string>
    {
        [ViewId.Avatar] = "AvatarCustomize",
        [ViewId.HomePage] = HomePageScene,
        [ViewId.FightBattle] = "FightBattle",
        [ViewId.FightHome] = "FightHome",
        [ViewId.BattleRank] = "BattleRank",
        [ViewId.BattleRecord] = "BattleRecord",
        [ViewId.FightResult] = "FightResult",
        [ViewId.BattleUserPage] = "BattleUserPage",
    };

    /// <summary>The view id of the latest switch request; -1 before the first.</summary>
    public int currViewId = -1;

    private int _configRequestsWaiting;
    private float _configAskedAt;

    protected override void Awake()
    {
        var hub = Facade.Instance;
        hub?.RegisterObserver(SwitchViewNote, OnSwitchView);
        hub?.RegisterObserver(ClearRegisterNote, OnClearRegisterData);
        hub?.RegisterObserver(AssetManager.UpdateUIView, OnUpdateUiView);
        SceneUtil.SceneLoadedComplete += LoadedSceneCompleted;
    }

    protected override void OnDestroy()
    {
        SceneUtil.SceneLoadedComplete -= LoadedSceneCompleted;
        if (Facade.Instance is not { } hub) return;
        hub.RemoveObserver(SwitchViewNote, OnSwitchView);
        hub.RemoveObserver(ClearRegisterNote, OnClearRegisterData);
        hub.RemoveObserver(AssetManager.UpdateUIView, OnUpdateUiView);
    }

    /// <summary>Starts a switch to <paramref name="id"/> as a host push would.</summary>
    public void SwitchView(int id)
    {
        currViewId = id;
        StartRoutine(WaitForConfigThenCheck());
    }

    public void LoadScene(string name) => SceneUtil.LoadScene(name);

    /// <summary>The switch for <see cref="currViewId"/>, once the resources are current.</summary>
    public void UpdateUiView()
    {
        var id = currViewId;
        Log.Info("SwitchView: " + id);
        if (id == (int)ViewId.RegisterStart) PlayerDataManager.Instance.ClearPlayerGameConfig();
        Global.Instance.preSceneName = string.Empty;
        if (id is >= (int)ViewId.RegisterInit and <= (int)ViewId.RegisterEnd)
        {
            RegisterSceneViewController.Instance.InitStartView(id);
            LoadScene(RegisterScene);
        }
        else if (id == (int)ViewId.HomePage && SceneUtil.IsActiveScene(HomePageScene))
        {
            CPManager.Instance.GameEndLoading(null);
        }
        else if (id == (int)ViewId.MorviPage)
        {
            MorviPageViewController.Instance.OpenView();
        }
        else if (SceneOfView.TryGetValue((ViewId)id, out var scene))
        {
            LoadScene(scene);
        }
    }

    private bool OnSwitchView(INotification note)
    {
        if (note.Body is not SwitchViewBridgeResponse push) return true;
        SwitchView(push.ViewId);
        return true;
    }

    private bool OnClearRegisterData(INotification note)
    {
        Log.Info("ClearRegisterData From Native.");
        RegisterProfilesController.Instance.Clear();
        return true;
    }

    private bool OnUpdateUiView(INotification note)
    {
        UpdateUiView();
        return true;
    }

    private IEnumerator WaitForConfigThenCheck()
    {
        // A config reply that never came, or came as something else, must not hold every later switch: a
        // switch that finds none held and none on its way asks again.
        if (PlayerDataManager.Instance.PlayerGameConfig is null && !ConfigRequestOutstanding) AskForConfig();
        while (PlayerDataManager.Instance.PlayerGameConfig is null) yield return null;
        if (AssetManager.Instance.Alive()) AssetManager.Instance!.CheckVersion();
        else Log.Error("No AssetManager: the view switch cannot check the resources");
    }

    private void LoadedSceneCompleted(Scene scene)
    {
        if (scene.Name != HomePageScene) CPManager.Instance.GameEndLoading(null);
        if (PlayerDataManager.Instance.IsGetGameConfigData()) return;
        AskForConfig();
    }

    private bool ConfigRequestOutstanding =>
        _configRequestsWaiting > 0 && Time.UnscaledTime - _configAskedAt < ConfigReplyTimeout;

    private void AskForConfig()
    {
        _configRequestsWaiting++;
        _configAskedAt = Time.UnscaledTime;
        CPManager.Instance.GetGameConfigFromApp(_ => SetUpLogging(), onAnyReply: () => _configRequestsWaiting = Math.Max(0, _configRequestsWaiting - 1));
    }

    private static void SetUpLogging()
    {
        Log.Enabled = true;
        Log.Filter = LogFilter.ErrorsOnly;
        if (EnvManager.Instance.IsTestEnv || PlayerPrefsMgr.Instance.OpenKivaLogView) Log.Filter = LogFilter.Everything;
    }
}
