/*
 * Turns the static Gestures events into calls on HomePageController and moves the camera during a
 * pull. Start finds the camera and measures half its visible area, which the drag code needs to
 * work out where the view's top edge is. Each drag step moves the camera and switches the trigger
 * image by comparing that edge with two thresholds. Letting go springs the camera back and, from
 * high enough, starts the reload. The handlers are subscribed only while the component is enabled.
 */
using System.Numerics;
using _Scripts.Logic.Config;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Logic.UI.HomePage;

/// <summary>
/// The square's gestures: taps and double taps on avatars, and the pull-down that lifts the view up to the
/// release height and reloads the square when let go there.
/// </summary>
[TemplateComponent]
public sealed class GestureEvents : Behaviour
{
    public const string ModelsTag = "Models";
    public const float SpringBackSeconds = 0.2f;

    public Camera? camera;
    public Transform? leftEdgeTran, rightEdgeTran, topEdgeTran, bottomEdgeTran;
    public float sensitiveness = 0.5f;
    public float refreshStartOffset = 1.04f;
    public float refreshOffset = 1.07f;
    public float halfScreenX, halfScreenY;
    public bool isDrag;

    protected override void Start()
    {
        // A camera assigned beforehand wins over the tag lookup. If neither gives one, both drag
        // handlers return early, while taps still work.
        camera ??= GameObject.FindWithTag(ModelsTag)?.GetComponent<Camera>();
        Init();
    }

    public void Init() => CalcHalfScreen();

    /// <summary>
    /// Half the visible width and height in world units, so camera Y plus halfScreenY is the view's
    /// top edge. With corners at Y -5 and 5, halfScreenY is 5.
    /// </summary>
    private void CalcHalfScreen()
    {
        if (camera is null) return;
        var low = camera.ViewportToWorldPoint(new Vector3(0, 0, 0));
        var high = camera.ViewportToWorldPoint(new Vector3(1, 1, 1));
        halfScreenX = (high.X - low.X) / 2;
        halfScreenY = (high.Y - low.Y) / 2;
    }

    protected override void OnEnable()
    {
        Gestures.SimpleTap += OnTapHandler;
        Gestures.DoubleTap += OnDoubleTapHandler;
        Gestures.Drag += OnDragHandler;
        Gestures.DragEnd += OnDragEndHandler;
    }

    /// <summary>
    /// Must mirror OnEnable: a handler left on these static events would still run for a disabled
    /// component and be added twice on the next enable.
    /// </summary>
    protected override void OnDisable()
    {
        Gestures.SimpleTap -= OnTapHandler;
        Gestures.DoubleTap -= OnDoubleTapHandler;
        Gestures.Drag -= OnDragHandler;
        Gestures.DragEnd -= OnDragEndHandler;
    }

    public void OnTapHandler(Gesture gesture)
    {
        if (gesture.PickedObject is not { } picked) return;
        Debugger.Log("Tap go name:" + picked.Name);
        HomePageController.Instance.OnTapClick(picked);
    }

    public void OnDoubleTapHandler(Gesture gesture)
    {
        if (gesture.PickedObject is not { } picked) return;
        Debugger.Log("Double tap go name:" + picked.Name);
        HomePageController.Instance.OnDoubleClick(picked);
    }

    /// <summary>
    /// Resting height of the view's top edge; without a marker transform it is that of a camera
    /// standing at Y 0.
    /// </summary>
    private float TopEdge => topEdgeTran?.Position.Y ?? halfScreenY;

    public void OnDragHandler(Gesture gesture)
    {
        if (camera is null || HomePageController.Instance.IsShowingRefreshGuide) return;
        (refreshStartOffset, refreshOffset) = GlobalConstantConfig.GetRefreshAvatarOffsets();
        // Scales the finger's movement to a screen 1334 high: there, a delta of -50 gives dy -0.5
        // and raises the camera by 0.5.
        var dy = gesture.DeltaPosition.Y / 100f / (Screen.Height / 1334f);
        var cam = camera.Transform;
        var newY = cam.Position.Y - dy;
        var top = newY + halfScreenY;
        var t = TopEdge;
        if (dy < 0)
        {
            // The camera stops at the release height. With t = 5 and the offsets 1.04 and 1.07,
            // the trigger image appears above 5.2 and the top edge is held at 5.35.
            if (top > t * refreshOffset)
            {
                HomePageController.Instance.ShowLoadingTriggerImg(true);
                cam.Position = cam.Position with { Y = t * refreshOffset - halfScreenY };
            }
            else
            {
                cam.Position = cam.Position with { Y = newY };
                HomePageController.Instance.ShowLoadingTriggerImg(top > t * refreshStartOffset);
            }
            // Set only by an upward camera move, so the controller's drag-end call is paired with
            // an earlier OnDragHandler call.
            isDrag = true;
            HomePageController.Instance.OnDragHandler();
        }
        else if (dy > 0 && top > t)
        {
            cam.Position = cam.Position with { Y = newY };
            if (top < t * refreshStartOffset) HomePageController.Instance.ShowLoadingTriggerImg(false);
        }
    }

    public void OnDragEndHandler(Gesture gesture)
    {
        if (camera is null) return;
        var cam = camera.Transform;
        var top = cam.Position.Y + halfScreenY;
        var t = TopEdge;
        if (top > t)
        {
            // Decided before the tween moves the camera. The 0.005 slack absorbs rounding at the
            // clamped height: with t = 5 and offset 1.07, letting go from 5.325 up reloads.
            var reload = top >= t * (refreshOffset - 0.005f);
            TweenUtil.Move(cam, cam.Position with { Y = t - halfScreenY }, SpringBackSeconds, () =>
            {
                // The image is hidden first, because ShowLoadingTriggerImg ignores calls once the
                // loading animation is showing.
                HomePageController.Instance.ShowLoadingTriggerImg(false);
                if (reload) HomePageController.Instance.ShowLoadingAnim(true, false);
            });
        }
        if (!isDrag) return;
        isDrag = false;
        HomePageController.Instance.OnDragEndHandler();
    }
}
