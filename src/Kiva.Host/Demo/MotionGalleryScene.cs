/*
 * Builds the motion gallery once and then leaves it to run by itself. Build places the objects,
 * puts endless tweens on the lane dots and the pulse, and passes their transforms to a
 * MotionBoard, which draws them and runs the shake and the mascot's changes. The falling tags and
 * the touch feedback are components of their own. Heights are mostly counted down from the
 * screen's top, h, and must agree with the fixed offsets in MotionBoard's drawing.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Host.Demo.MotionGallery;

namespace Kiva.Host.Demo;

/// <summary>
/// The engine's motion at a glance: tweens with several easings, a pulse, a shake and typed text, the
/// loading spinner and the mascot of the 2D animation files, interest tags falling onto a rod that breaks
/// under them, and gesture feedback (tap, double tap, swipe) with a click sound.
/// </summary>
public sealed class MotionGalleryScene : IGalleryScene
{
    public const string SceneName = "MotionGallery";

    /// <summary>
    /// Each entry becomes a lane, 46 lower than the one before: six fill h - 150 down to h - 380,
    /// and a seventh would sit at h - 426, close above the pulse at h - 470.
    /// </summary>
    public static readonly Ease[] Eases = [Ease.Linear, Ease.InOutSine, Ease.OutQuad, Ease.OutBack, Ease.OutElastic, Ease.OutBounce];

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var engine = GameEngine.Current;
        engine.Rendering.ScreenClearColor = new Color(0.97f, 0.95f, 0.99f);
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;

        var board = new GameObject("Board").AddComponent<MotionBoard>();
        for (var i = 0; i < Eases.Length; i++)
        {
            var y = h - 150 - i * 46f;
            var dot = new GameObject($"Ease {Eases[i]}");
            dot.Transform.Position = new Vector3(150, y, 0);
            dot.Transform.TweenPosition(new Vector3(w - 70, y, 0), 1.6f).SetEase(Eases[i]).SetLoops(-1, LoopType.Yoyo);
            board.Lanes.Add((Eases[i].ToString(), dot.Transform));
        }

        var pulse = new GameObject("Pulse");
        pulse.Transform.Position = new Vector3(w - 80, h - 470, 0);
        // One beat takes 0.25 + 0.25 + 0.3 = 0.8 s and ends back at scale 1, so the endless repeat
        // shows no jump.
        Tween.Sequence()
            .Append(pulse.Transform.TweenScale(1.15f, 0.25f).SetEase(Ease.InQuad))
            .Append(pulse.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutQuad))
            .AppendInterval(0.3f)
            .SetLoops(-1)
            .SetTarget(pulse.Transform);
        board.Pulse = pulse.Transform;

        var shake = new GameObject("Shake");
        shake.Transform.Position = new Vector3(w - 80, h - 560, 0);
        board.Shake = shake.Transform;

        var spinner = new GameObject("Spinner");
        spinner.Transform.Position = new Vector3(80, h - 500, 0);
        var spin = spinner.AddComponent<SkeletonGraphic>();
        spin.SkeletonData = Resources.Load<SkeletonData>("Spines/Loading/loading_SkeletonData");
        spin.Material = Resources.Load<Material>("Materials/SkeletonGraphicDefault");
        spin.Size = new Vector2(88, 88);
        spin.UseRealTime = true;

        var mascot = new GameObject("Mascot");
        mascot.Transform.Position = new Vector3(w / 2f - 20, h - 505, 0);
        var morvi = mascot.AddComponent<SkeletonGraphic>();
        morvi.SkeletonData = Resources.Load<SkeletonData>("Spines/Morvi/morvi_SkeletonData");
        morvi.Material = Resources.Load<Material>("Materials/SkeletonGraphicDefault");
        morvi.StartingAnimation = "act";
        morvi.Size = new Vector2(150, 162);
        board.Mascot = morvi;

        // The area's top is 20 + h - 660 = h - 640, under the typed line at h - 600; its height is
        // positive only on screens taller than 660.
        new GameObject("Tags").AddComponent<FallingTags>().Area = new Rect(20, 20, w - 40, h - 660);
        new GameObject("Touch").AddComponent<TouchFeedback>();
    }
}
