/*
 * Turns gesture events into ripples, a click and a status line. A tap appends a ripple and starts
 * a tween that rewrites that entry, DrawOverlay paints the visible ones, and LateUpdate empties
 * the list once they have all faded. Events arrive only between OnEnable and OnDisable.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Kiva.Galleries.MotionGallery;

/// <summary>Shows where the gestures land: a ripple per tap and a line about the last gesture; taps click.</summary>
public sealed class TouchFeedback : Behaviour, IOverlayDrawer
{
    private readonly List<(Vector2 At, float Radius, float Alpha)> ripples = new();
    private AudioSource? sound;
    private AudioClip? click;

    public Text? Status { get; set; }

    public Camera? OverlayCamera => null;
    public int OverlayOrder => 50;

    protected override void OnEnable()
    {
        GameObject.Engine.Rendering.AddOverlay(this);
        Gestures.SimpleTap += OnTap;
        Gestures.SwipeEnd += OnSwipe;
        Gestures.Pinch += OnPinch;
    }

    protected override void OnDisable()
    {
        GameObject.Engine.Rendering.RemoveOverlay(this);
        Gestures.SimpleTap -= OnTap;
        Gestures.SwipeEnd -= OnSwipe;
        Gestures.Pinch -= OnPinch;
    }

    protected override void Start()
    {
        sound = GameObject.AddComponent<AudioSource>();
        click = SynthClips.Click();
        Say("点一点、双击、滑动试试 · tap, double tap, swipe");
    }

    private void Say(string text)
    {
        if (Status is not null) Status.Value = text;
    }

    private void OnTap(Gesture g)
    {
        // Ripples are not removed one by one, so this index keeps naming the same entry while
        // later taps append behind it.
        var index = ripples.Count;
        ripples.Add((g.Position, 10f, 0.6f));
        Tween.Value(0f, 1f, 0.5f, k =>
        {
            // Halfway, at k = 0.5, the radius is 30 and the alpha 0.3. The bounds check drops a
            // write that comes after the list was emptied.
            if (index < ripples.Count) ripples[index] = (g.Position, 10f + 40f * k, 0.6f * (1f - k));
        }).SetTarget(this);
        if (click is not null) sound?.PlayOneShot(click);
        Say($"轻点 tap ({g.Position.X:0}, {g.Position.Y:0})");
    }

    private void OnSwipe(Gesture g) => Say($"滑动 swipe {g.SwipeDirection} · {g.Speed:0} px/s");

    /// <summary>
    /// The format prints a sign on growth too, and zero takes the first pattern, giving +0.
    /// </summary>
    private void OnPinch(Gesture g) => Say($"捏合 pinch {g.DeltaPinch:+0;-0}");

    protected override void LateUpdate()
    {
        // One ripple still visible keeps the faded ones in the list; DrawOverlay skips those by
        // the same 0.001 limit.
        if (ripples.Count > 0 && ripples.TrueForAll(r => r.Alpha <= 0.001f)) ripples.Clear();
    }

    public void DrawOverlay(OverlayList list)
    {
        foreach (var (at, radius, alpha) in ripples)
            if (alpha > 0.001f) list.Add(new OverlayCircle(at, radius, MotionGalleryScene.Accent.WithAlpha(alpha)));
    }
}
