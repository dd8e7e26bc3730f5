using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Galleries.MotionGallery;

namespace Kiva.Galleries;

/// <summary>
/// The engine's motion at a glance: tweens with several easings, a pulse, a shake, a fading toast and typed
/// text, the loading spinner and the mascot of the 2D animation files, a snapping month wheel, interest tags
/// falling onto a rod that breaks under them, and gesture feedback (tap, double tap, swipe, pinch) with a click sound.
/// </summary>
public sealed class MotionGalleryScene : IGalleryScene
{
    public const string SceneName = "MotionGallery";

    public static readonly Ease[] Eases = [Ease.Linear, Ease.InOutSine, Ease.OutQuad, Ease.OutBack, Ease.OutElastic, Ease.OutBounce];

    internal static readonly Color Ink = new(0.25f, 0.16f, 0.35f);
    internal static readonly Color Accent = new(1f, 0.42f, 0.6f);

    /// <summary>The toast's canvas sorts where the module's overlay layer does: above every page, the falling tags included.</summary>
    public const int OverlaySortingOrder = 900;

    public string Name => SceneName;

    public string TemplatePath => "Scenes/Galleries/MotionGallery";

    public void Build(Scene scene)
    {
        var engine = GameEngine.Current;
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        var canvas = (RectTransform)GameObject.Find("Canvas")!.Transform;

        var board = new GameObject("Board").AddComponent<MotionBoard>();
        for (var i = 0; i < Eases.Length; i++)
        {
            var y = h - 150 - i * 46f;
            var dot = new GameObject($"Ease {Eases[i]}");
            dot.Transform.Position = new Vector3(150, y, 0);
            dot.Transform.TweenPosition(new Vector3(w - 70, y, 0), 1.6f).SetEase(Eases[i]).SetLoops(-1, LoopType.Yoyo);
            board.Lanes.Add((Eases[i].ToString(), dot.Transform));
        }

        var pulse = Chip(canvas, "心动", new Vector2(w - 80, h - 470), new Vector2(90, 52), Accent);
        Tween.Sequence()
            .Append(pulse.TweenScale(1.15f, 0.25f).SetEase(Ease.InQuad))
            .Append(pulse.TweenScale(1f, 0.25f).SetEase(Ease.OutQuad))
            .AppendInterval(0.3f)
            .SetLoops(-1)
            .SetTarget(pulse);
        board.Shake = Chip(canvas, "晃动", new Vector2(w - 80, h - 560), new Vector2(100, 44), Ink.WithAlpha(0.85f));

        var overlays = UiElement.Create("Overlays");
        overlays.GameObject.AddComponent<Canvas>().SortingOrder = OverlaySortingOrder;
        var toast = Chip(overlays, "发布完成等待审核通过", new Vector2(w / 2f - 70, h - 670), new Vector2(280, 52), new Color(0.1f, 0.08f, 0.12f, 0.75f));
        board.Toast = toast.GameObject.AddComponent<CanvasGroup>();
        board.Typed = Label(canvas, "", new Vector2(24, h - 605), new Vector2(w - 48, 30), 20, TextAnchor.MiddleLeft);

        board.Spinner = Skeleton(canvas, "Spinner", "Spines/Loading/loading_SkeletonData", new Vector2(80, h - 500), new Vector2(88, 88));
        board.Spinner.UseRealTime = true;
        board.Mascot = Skeleton(canvas, "Mascot", "Spines/Morvi/morvi_SkeletonData", new Vector2(w / 2f - 20, h - 505), new Vector2(150, 162));
        board.Mascot.StartingAnimation = "act";

        MonthWheel.Build(canvas, new Vector2(w - 68, h - 700));

        var tags = UiElement.CreateStretched("Tags", canvas);
        tags.GameObject.AddComponent<FallingTags>().Area = new Rect(20, 20, w - 160, h - 730);
        new GameObject("Touch").AddComponent<TouchFeedback>().Status = Label(canvas, "", new Vector2(24, h - 635), new Vector2(w - 48, 24), 16, TextAnchor.MiddleLeft);
    }

    /// <summary>An element centred on a screen point of a canvas that fills the screen.</summary>
    internal static RectTransform Place(RectTransform parent, string name, Vector2 screenCentre, Vector2 size)
    {
        var rt = UiElement.Create(name, parent);
        rt.Set(Vector2.Zero, Vector2.Zero, screenCentre, size);
        return rt;
    }

    /// <summary>A rounded coloured box with a label in white, or in ink where white would not read on the colour.</summary>
    internal static RectTransform Chip(RectTransform parent, string text, Vector2 screenCentre, Vector2 size, Color color)
    {
        var rt = Place(parent, text, screenCentre, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = BuiltinSprites.RoundedBox;
        image.Type = ImageType.Sliced;
        image.Color = color;
        var label = UiElement.CreateStretched("Label", rt).GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = 18;
        label.Color = ColorContrast.TextOn(color, Ink);
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return rt;
    }

    private static Text Label(RectTransform parent, string text, Vector2 bottomLeft, Vector2 size, int fontSize, TextAnchor alignment)
    {
        var rt = Place(parent, "Label", bottomLeft + size / 2, size);
        var label = rt.GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = Ink;
        label.Alignment = alignment;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.RaycastTarget = false;
        return label;
    }

    private static SkeletonGraphic Skeleton(RectTransform parent, string name, string data, Vector2 screenCentre, Vector2 size)
    {
        var graphic = Place(parent, name, screenCentre, size).GameObject.AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = Resources.Load<SkeletonData>(data);
        graphic.Material = Resources.Load<Material>("Materials/SkeletonGraphicDefault");
        graphic.RaycastTarget = false;
        return graphic;
    }
}
