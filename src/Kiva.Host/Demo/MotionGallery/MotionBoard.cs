/*
 * Paints the gallery's moving objects as overlay shapes and text, while a routine drives its timed
 * effects. The scene hands over the transforms, and DrawOverlay reads their positions and the
 * pulse's scale on each call, so tweens started elsewhere show without further work here. Loop
 * starts the typed text, the shake and the mascot's animation changes; the typed field carries the
 * growing text from its tween to the drawing.
 */
using System.Numerics;
using Kiva.Engine;

namespace Kiva.Host.Demo.MotionGallery;

/// <summary>Draws the gallery's tweened objects and its headings, and runs the shake and the typed text.</summary>
public sealed class MotionBoard : Behaviour, IOverlayDrawer
{
    private const string Typed = "正在为你寻找有趣的灵魂… Finding a match";
    private static readonly Color Ink = new(0.25f, 0.16f, 0.35f);
    private static readonly Color Accent = new(1f, 0.42f, 0.6f);
    private string typed = "";

    public List<(string Label, Transform Dot)> Lanes { get; } = new();
    public Transform? Pulse { get; set; }
    public Transform? Shake { get; set; }
    public SkeletonGraphic? Mascot { get; set; }

    public Camera? OverlayCamera => null;
    public int OverlayOrder => 0;

    protected override void OnEnable() => GameObject.Engine.Rendering.AddOverlay(this);

    protected override void OnDisable() => GameObject.Engine.Rendering.RemoveOverlay(this);

    protected override void Start()
    {
        StartRoutine(Loop());
        Gestures.DoubleTap += OnDoubleTap;
    }

    /// <summary>
    /// The handler sits on a static event: left there, it would keep this board reachable and still
    /// be called after the board is destroyed.
    /// </summary>
    protected override void OnDestroy() => Gestures.DoubleTap -= OnDoubleTap;

    private void OnDoubleTap(Gesture g) => Mascot?.AnimationState?.SetAnimation(0, "act", true);

    private System.Collections.IEnumerator Loop()
    {
        while (true)
        {
            // A round lasts 1.2 + 1.6 + 1.4 = 4.2 s, longer than the 2.2 s of typing and the 0.6 s
            // shake, so neither overlaps its next start.
            Tween.Typewriter(v => typed = v, Typed, 2.2f).SetTarget(this);
            Shake?.ShakePosition(0.6f, 10f, vibrato: 18);
            yield return new WaitForSeconds(1.2f);
            Mascot?.AnimationState?.SetAnimation(0, "idle", true);
            yield return new WaitForSeconds(1.6f);
            Mascot?.AnimationState?.SetAnimation(0, "act", true);
            yield return new WaitForSeconds(1.4f);
        }
    }

    public void DrawOverlay(OverlayList list)
    {
        var screen = GameObject.Engine.Screen;
        var font = Font.Default;
        var bold = Font.DefaultBold;
        var w = screen.Width;
        var h = screen.Height;
        list.Add(new OverlayText(bold, "动效 · Motion", new Vector2(24, h - 26), 34, Ink));
        list.Add(new OverlayText(font, "缓动 easing", new Vector2(24, h - 82), 20, Ink.WithAlpha(0.6f)));
        foreach (var (label, dot) in Lanes)
        {
            var y = dot.Position.Y;
            list.Add(new OverlayText(font, label, new Vector2(24, y + 11), 18, Ink));
            // The rail runs from x = 150 to 150 + w - 220 = w - 70, the start and end of the dot's
            // tween in MotionGalleryScene; change them together.
            list.Add(new OverlayRect(new Rect(150, y - 2, w - 220, 4), Ink.WithAlpha(0.08f), 2));
            list.Add(new OverlayCircle(new Vector2(dot.Position.X, y), 13, Accent));
        }
        if (Pulse is not null)
        {
            // Half the box's width: 40 at scale 1 gives a box of 80 by 48, and 46 at scale 1.15
            // gives 92 by 55.2. The label keeps its size.
            var s = 40 * Pulse.LocalScale.X;
            var p = Pulse.Position;
            list.Add(new OverlayRect(new Rect(p.X - s, p.Y - s * 0.6f, 2 * s, 1.2f * s), Accent, s * 0.6f));
            list.Add(new OverlayText(bold, "心动", new Vector2(p.X - 20, p.Y + 12), 20, Color.White));
        }
        if (Shake is not null)
        {
            var p = Shake.Position;
            list.Add(new OverlayRect(new Rect(p.X - 50, p.Y - 22, 100, 44), Ink.WithAlpha(0.85f), 12));
            list.Add(new OverlayText(font, "晃动", new Vector2(p.X - 20, p.Y + 11), 20, Color.White));
        }
        list.Add(new OverlayText(font, typed, new Vector2(24, h - 600), 20, Ink));
    }
}
