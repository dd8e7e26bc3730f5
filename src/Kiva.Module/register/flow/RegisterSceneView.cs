using Kiva.Engine;
using Logic.UI.Register.Controller;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.Register.View;

/// <summary>
/// The registration scene's shared objects: the camera behind the steps, the back-button template, the
/// transition played at every step switch, and the scene's input: a finished swipe right is back, left is
/// next, and the back key is back.
/// </summary>
[TemplateComponent]
public sealed class RegisterSceneView : Behaviour
{
    public const string TransitionState = "Base Layer.guodu";

    public Camera? uiCamera;
    public GameObject? blackBackButtonGameObject;
    public GameObject? guoduGo;
    public Transform? guoduParentTrans;
    public Animator? transitionAnim;

    public Action? onBackButtonHandler;
    public Action? onNextButtonHandler;
    public Action? onSwipeNextHandler;
    public Action? onSwipeBackHandler;

    private GameObject? transition;

    protected override void Awake()
    {
        if (!guoduGo.Alive()) return;
        transition = Instantiate(guoduGo!, guoduParentTrans ?? Transform);
        transitionAnim = transition.GetComponent<Animator>();
        transition.SetActive(false);
    }

    protected override void Start()
    {
        Log.Info("switch test========> RegisterSceneView");
        if (uiCamera.Alive()) uiCamera!.BackgroundColor = Color.Black;
        RegisterSceneViewController.Instance.Init(this);
    }

    protected override void OnEnable() => Gestures.SwipeEnd += OnSwipe;

    protected override void OnDisable() => Gestures.SwipeEnd -= OnSwipe;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) onBackButtonHandler?.Invoke();
    }

    protected override void OnDestroy() => onBackButtonHandler = null;

    /// <summary>Shows the transition and plays it from its start.</summary>
    public void PlayTransition()
    {
        if (!transition.Alive()) return;
        transition!.SetActive(true);
        transitionAnim?.Play(TransitionState, 0, 0);
    }

    private void OnSwipe(Gesture gesture)
    {
        switch (gesture.SwipeDirection)
        {
            case SwipeDirection.Right:
                Log.Warning("SwipeDirection.Right");
                onSwipeBackHandler?.Invoke();
                break;
            case SwipeDirection.Left:
                Log.Warning("SwipeDirection.Left");
                onSwipeNextHandler?.Invoke();
                break;
        }
    }
}
