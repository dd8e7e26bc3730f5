using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Logic.Assets;
using Observers;

namespace Logic.UI.HomePage;

/// <summary>
/// The scene root of "HomePage": it holds the scene's parts (camera, spinner, release image, bullet layer, info UI
/// template), starts the page and runs the controller's load and timed routines as its own.
/// </summary>
[TemplateComponent]
public sealed partial class HomePageEntrance : Behaviour
{
    public const string LoadingSkeleton = "Spines/Loading/loading_SkeletonData";
    public const string SkeletonMaterial = "Materials/SkeletonGraphicDefault";

    public Transform? loadingTrigger;
    public GameObject? loadingAnim;
    public Transform? doubleTapTextTemplate;
    public Transform? doubleTapTextParent;
    public AudioSource? doubleClickAudio;
    public Transform? modelCameraTrans;
    public Transform? roleInfoTemplateTrans;
    public SkeletonGraphic? skeletonGraphic;
    public RandomState? randomState;

    private Routine? _loadServerDataCor;
    private bool _genderAnswered;

    private static HomePageController Controller => HomePageController.Instance;

    public Routine? LoadRoutine => _loadServerDataCor;

    protected override void Awake()
    {
        Facade.Instance?.RegisterObserver(nameof(NativeBridge.Logics.FilterSexBridge), Controller.FilterSexBridgeCallback);
        Facade.Instance?.RegisterObserver(nameof(NativeBridge.Logics.LoadAvatarInfoBridge), Controller.LoadAvatarInfoBridgeCallback);
        if (skeletonGraphic is { } graphic) AssetManager.Instance?.InitSpineAnim(graphic, LoadingSkeleton, SkeletonMaterial);
    }

    protected override void Start()
    {
        doubleTapTextParent = doubleTapTextTemplate?.Parent;
        Controller.Init(this);
        for (var k = HomePageController.AvatarCount - 1; k >= 0; k--) Controller.InitAvatarInfo(k, roleInfoTemplateTrans, null);
        AskSavedGender();
    }

    /// <summary>The saved filter comes first; a host that does not answer in time leaves the filter as it is.</summary>
    private void AskSavedGender()
    {
        CPManager.Instance.GetHpSavedGenderBridge(reply =>
        {
            if (!IsAlive) return;
            Controller.Gender = reply.gender;
            if (_genderAnswered) return;
            _genderAnswered = true;
            LoadServerData(RefreshAvatarData.NotRefresh);
        });
        Invoke(() =>
        {
            if (_genderAnswered) return;
            _genderAnswered = true;
            Debugger.LogWarning("home page: no saved gender from the host, the square loads with the filter it has");
            LoadServerData(RefreshAvatarData.NotRefresh);
        }, HomePageController.HostReplyTimeout);
    }

    protected override void OnDestroy()
    {
        Controller.CleanData();
        Facade.Instance?.RemoveObserver(nameof(NativeBridge.Logics.FilterSexBridge), Controller.FilterSexBridgeCallback);
        Facade.Instance?.RemoveObserver(nameof(NativeBridge.Logics.LoadAvatarInfoBridge), Controller.LoadAvatarInfoBridgeCallback);
        foreach (var role in Controller.BackupRolePropertySettings) role.switchAnimAction -= Controller.SwitchAnimationCallback;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Debugger.Log(">>>>>>>>enter beforeground");
    }

    /// <summary>
    /// Starts a load. While one is in flight the request is dropped here, so the in-flight load keeps its handle
    /// and the failure path stops the routine that is really running.
    /// </summary>
    public void LoadServerData(RefreshAvatarData mode)
    {
        if (Controller.IsLoading)
        {
            Debugger.Log("home page: a load is in flight, the request is dropped");
            return;
        }
        _loadServerDataCor = StartRoutine(Controller.WaitServerData(mode));
    }

    public void StopLoadServerCor()
    {
        StopRoutine(_loadServerDataCor);
        _loadServerDataCor = null;
    }

    public void ShowLoadingTriggerImg(bool show) => loadingTrigger?.GameObject.SetActive(show);

    public void ShowLoadingTriggerGuideBg(bool show)
    {
        if (loadingTrigger is { ChildCount: > 0 } trigger) trigger.GetChild(0).GameObject.SetActive(show);
    }

    public void ShowLoadingAnim(bool show)
    {
        ShowLoadingTriggerImg(false);
        loadingAnim?.SetActive(show);
    }

    public bool IsShowLoadingAnim => loadingAnim is { ActiveSelf: true };

    public void ShowOverlayUI(bool show) => loadingAnim?.Transform.Parent?.GameObject.SetActive(show);

    public void PlayDoubleTapAudio() => doubleClickAudio?.Play();

    public void ShowRandomState(bool show)
    {
        if (randomState is null) return;
        if (show) randomState.UpdateUI();
        else randomState.ShowRandomTips(false);
    }

    /// <summary>The suggestions' marker above the screen's middle, in world units of the square's camera.</summary>
    public float GetInputFieldPlaceHolderPosY()
    {
        if (randomState is null || modelCameraTrans?.GetComponent<Camera>() is not { } cam) return 0;
        var half = MathF.Floor(Screen.Height / 2f);
        return (randomState.GetFieldPlaceHoldeTransPosY() - half) / Screen.Height * 2 * cam.OrthographicSize;
    }
}
