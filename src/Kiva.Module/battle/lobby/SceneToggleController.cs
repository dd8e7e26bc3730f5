using Kiva.Engine.UI.Templates;
using System.Collections;
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Battle.Lobby;

/// <summary>
/// The short transition into the battle: two panels close in from the sides and the badge between them pops,
/// then after one second the caller goes on (the battle scene loads).
/// </summary>
[TemplateComponent]
public sealed class SceneToggleController : Behaviour
{
    public const float Seconds = 1f;
    private const float CloseSeconds = 0.35f;

    public static SceneToggleController? instance;

    /// <summary>The transition's layer; hidden until it plays.</summary>
    public GameObject? transition;
    public RectTransform? leftPanel;
    public RectTransform? rightPanel;
    public RectTransform? badge;

    /// <summary>True once the transition has begun.</summary>
    public bool Started { get; private set; }

    protected override void Start()
    {
        instance = this;
        transition?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public IEnumerator Transition(Action callback)
    {
        Play();
        yield return new WaitForSeconds(Seconds);
        callback();
    }

    /// <summary>Starts the transition routine on this component; nothing in the pages calls it.</summary>
    public void LoadAnimation(Action callback) => StartRoutine(Transition(callback));

    // The "Start" trigger of the transition.
    private void Play()
    {
        Started = true;
        if (transition is null) return;
        transition.SetActive(true);
        Slide(leftPanel, -1);
        Slide(rightPanel, 1);
        if (badge is not null)
        {
            badge.LocalScale = Vector3.Zero;
            badge.TweenScale(1f, CloseSeconds).SetEase(Ease.OutBack).SetDelay(CloseSeconds);
        }
    }

    // Each panel starts its own width outside its place, on its side, and slides in.
    private static void Slide(RectTransform? panel, int side)
    {
        if (panel is null) return;
        var home = panel.AnchoredPosition;
        panel.AnchoredPosition = home + new Vector2(side * panel.Rect.Width, 0);
        panel.TweenAnchoredPosition(home, CloseSeconds).SetEase(Ease.OutCubic);
    }
}
