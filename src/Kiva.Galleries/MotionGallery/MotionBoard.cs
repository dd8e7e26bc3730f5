/*
 * Repeats a 4.2 s show on widgets handed in from outside and paints the easing lanes as an
 * overlay. Loop restarts the text, shake and toast tweens and switches the mascot's animation,
 * while DrawOverlay only reads the lane transforms, whose motion is driven elsewhere. A widget
 * left null is skipped, so the board also runs partly filled. Enabling and disabling must stay
 * mirrored, as both the overlay list and the gesture event hold a reference to this object.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Kiva.Galleries.MotionGallery;

/// <summary>Draws the easing lanes and headings, and runs the shake, the toast, the typed text and the mascot's turns.</summary>
public sealed class MotionBoard : Behaviour, IOverlayDrawer
{
    private const string Sentence = "正在为你寻找有趣的灵魂… Finding a match";

    public List<(string Label, Transform Dot)> Lanes { get; } = new();
    public RectTransform? Shake { get; set; }
    public CanvasGroup? Toast { get; set; }
    public Text? Typed { get; set; }
    public SkeletonGraphic? Spinner { get; set; }
    public SkeletonGraphic? Mascot { get; set; }

    public Camera? OverlayCamera => null;
    public int OverlayOrder => -10;

    protected override void OnEnable()
    {
        GameObject.Engine.Rendering.AddOverlay(this);
        Gestures.DoubleTap += OnDoubleTap;
    }

    protected override void OnDisable()
    {
        GameObject.Engine.Rendering.RemoveOverlay(this);
        Gestures.DoubleTap -= OnDoubleTap;
    }

    protected override void Start() => StartRoutine(Loop());

    /// <summary>
    /// Plays on track 0, the track Loop also uses, so the next switch in Loop replaces whatever a
    /// double tap started.
    /// </summary>
    private void OnDoubleTap(Gesture g) => Mascot?.AnimationState?.SetAnimation(0, "act", true);

    private System.Collections.IEnumerator Loop()
    {
        while (true)
        {
            Typed?.TweenText(Sentence, 2.2f);
            Shake?.ShakePosition(0.6f, 10f, vibrato: 18);
            if (Toast is not null)
            {
                Toast.Alpha = 0f;
                // The fade takes 0.3 + 1.2 + 0.5 = 2.0 s, so it is over well before the next pass
                // sets Alpha back to 0 at 4.2 s.
                Tween.Sequence().Append(Toast.TweenFade(1f, 0.3f)).AppendInterval(1.2f).Append(Toast.TweenFade(0f, 0.5f).SetEase(Ease.InQuad)).SetTarget(Toast);
            }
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
        var ink = MotionGalleryScene.Ink;
        var w = screen.Width;
        var h = screen.Height;
        list.Add(new OverlayText(Font.DefaultBold, "动效 · Motion", new Vector2(24, h - 26), 34, ink));
        list.Add(new OverlayText(font, "缓动 easing", new Vector2(24, h - 82), 20, ink.WithAlpha(0.6f)));
        foreach (var (label, dot) in Lanes)
        {
            var y = dot.Position.Y;
            list.Add(new OverlayText(font, label, new Vector2(24, y + 11), 18, ink));
            // The track runs from x = 150 to 150 + (w - 220) = w - 70, the same two ends
            // MotionGalleryScene.Build gives the dot's tween; change them together.
            list.Add(new OverlayRect(new Rect(150, y - 2, w - 220, 4), ink.WithAlpha(0.08f), 2));
            list.Add(new OverlayCircle(new Vector2(dot.Position.X, y), 13, MotionGalleryScene.Accent));
        }
    }
}
