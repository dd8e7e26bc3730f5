/*
 * Builds a still page in one call to Build, on a canvas tied to the given camera. The title bar
 * and save button hang on the canvas's top and bottom edges, with a stage panel and a grid of
 * outfit cards between them. Nothing is kept afterwards and no handlers are attached, so the page
 * is scenery only.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Text = Kiva.Engine.UI.Text;

namespace Kiva.Galleries.OverlayGallery;

/// <summary>A wardrobe-like page for the overlays to sit on: a title bar, outfit cards and a save button.</summary>
internal static class SamplePage
{
    public static readonly Color Background = new(0.957f, 0.945f, 0.984f);
    private static readonly Color Ink = new(0.165f, 0.145f, 0.21f);
    private static readonly Color Muted = new(0.54f, 0.52f, 0.59f);
    private static readonly Color Accent = new(0.478f, 0.31f, 0.839f);
    private static readonly Color Tint = new(0.945f, 0.925f, 0.984f);

    private static readonly string[] Outfits = ["发型", "上衣", "裤装", "鞋子", "表情", "配饰"];

    public static void Build(Camera camera)
    {
        var root = UiElement.Create("Page");
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        root.GameObject.AddComponent<CanvasScaler>();

        var bar = UiElement.Create("TitleBar", root, new Vector2(0, -70), new Vector2(0, 140), new Vector2(0.5f, 1));
        // Anchors at both top corners with a zero width delta make the bar as wide as the canvas.
        // Its centre lies 70 below the edge and it is 140 high, so its upper side touches the
        // edge.
        bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(0, 140));
        UiControls.Label(bar, "Title", "我的装扮", 36, Ink).FontStyle = FontStyle.Bold;

        var stage = UiControls.Panel(root, "Stage", new Vector2(670, 470), Color.White);
        stage.PixelsPerUnitMultiplier = 0.5f;
        stage.RectTransform.AnchoredPosition = new Vector2(0, 270);
        var halo = UiControls.Panel(stage.Transform, "Halo", new Vector2(260, 260), Tint, BuiltinSprites.Circle);
        halo.RectTransform.AnchoredPosition = new Vector2(0, 30);
        var caption = UiControls.Label(stage.Transform, "Caption", "点击下方分类，换上新装扮", 26, Muted);
        caption.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 50), new Vector2(0, 40));

        // The width fits exactly three cards: 3 × 206 + 2 × 26 = 670, the stage's width too. Six
        // outfits make two rows, 2 × 180 + 26 = 386 of the 400 height; a seventh would start a
        // third row and overflow.
        var grid = UiElement.Create("Outfits", root, new Vector2(0, -210), new Vector2(670, 400));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(206, 180);
        layout.Spacing = new Vector2(26, 26);
        foreach (var name in Outfits)
        {
            var card = UiControls.Panel(grid, name, new Vector2(206, 180), Color.White);
            card.PixelsPerUnitMultiplier = 0.6f;
            var dot = UiControls.Panel(card.Transform, "Icon", new Vector2(84, 84), Tint, BuiltinSprites.Circle);
            dot.RectTransform.AnchoredPosition = new Vector2(0, 22);
            var label = UiControls.Label(card.Transform, "Name", name, 28, Ink);
            // The name covers 14 to 54 above the card's bottom edge, and the icon starts at 90 +
            // 22 - 42 = 70, which leaves 16 between them.
            label.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 34), new Vector2(0, 40));
        }

        var save = UiControls.Button(root, "Save", "保存形象", new Vector2(560, 96), Accent, 34);
        // The cast needs the button's target graphic to be an Image; another kind of graphic would
        // throw here.
        var saveImage = (Image)save.TargetGraphic!;
        saveImage.PixelsPerUnitMultiplier = 0.34f;
        save.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(560, 96));
    }
}
