/*
 * Checks the overlay commands that the UI produces for a frame, without drawing any pixels. Each
 * test builds elements, and Paint lays them out and collects the commands in drawing order. At the
 * default 750x1334 size the canvas scale is 1 and its centre is (375, 667), which is where the
 * expected rects come from.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI;

public class CanvasPainterTests
{
    private static List<OverlayCommand> Paint(UiFixture ui, Camera? camera = null)
    {
        // Tests change elements without stepping a frame, so the layout has to be brought up to
        // date before the commands are built.
        Canvas.ForceUpdateCanvases();
        return ui.Engine.Rendering.BuildOverlay(camera).Commands.ToList();
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAtTheBorderSize()
    {
        using var ui = new UiFixture();
        var panel = UiControls.Panel(ui.Root, "Panel", new Vector2(300, 100), Color.White);
        var images = Paint(ui).OfType<OverlayImage>().ToList();
        // A sliced sprite is cut into three columns by three rows, one image command for each
        // piece.
        Assert.Equal(9, images.Count);
        var bottomLeft = images[0].Rect;
        Assert.Equal(new Vector2(16, 16), bottomLeft.Size);
        // The panel is centred on the canvas, so its lower left corner is half its size away from
        // (375, 667), at (225, 617).
        Assert.Equal(new Vector2(375 - 150, 667 - 50), bottomLeft.Min);
        // Index 4 is the middle of the nine pieces; it gets what two 16-wide borders leave, 268 by
        // 68.
        Assert.Equal(new Vector2(300 - 32, 100 - 32), images[4].Rect.Size);
        panel.FillCenter = false;
        Assert.Equal(8, Paint(ui).OfType<OverlayImage>().Count());
    }

    [Fact]
    public void AMaskClipsItsChildrenAndSkipsWhatLiesOutside()
    {
        using var ui = new UiFixture();
        var view = UiElement.Create("View", ui.Root, Vector2.Zero, new Vector2(200, 200));
        view.GameObject.AddComponent<RectMask>();
        UiElement.Create("Inside", view, Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<Image>();
        // Centred 400 above the middle, this child begins at 375 while the mask ends at 100, so it
        // lies wholly outside and yields no command.
        UiElement.Create("Outside", view, new Vector2(0, 400), new Vector2(50, 50)).GameObject.AddComponent<Image>();
        var commands = Paint(ui);
        Assert.IsType<OverlayClipPush>(commands[0]);
        // A 200 square around (375, 667) starts at (275, 567).
        Assert.Equal(new Rect(275, 567, 200, 200), ((OverlayClipPush)commands[0]).Rect);
        Assert.Single(commands.OfType<OverlayRect>());
        // The pop has to come last, or the clip would stay in force for whatever is drawn next.
        Assert.IsType<OverlayClipPop>(commands[^1]);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesColoursAndZeroHidesEverything()
    {
        using var ui = new UiFixture();
        var panel = UiElement.Create("Panel", ui.Root, Vector2.Zero, new Vector2(100, 100));
        panel.GameObject.AddComponent<Image>().Color = new Color(1, 0, 0, 0.8f);
        var group = ui.Root.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        // The group's alpha multiplies the image's own: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, Assert.Single(Paint(ui).OfType<OverlayRect>()).Color.A, 4);
        group.Alpha = 0;
        Assert.Empty(Paint(ui));
    }

    [Fact]
    public void ARadialFillDrawsTrianglesAndNothingWhenEmpty()
    {
        using var ui = new UiFixture();
        var ring = UiControls.Panel(ui.Root, "Ring", new Vector2(100, 100), Color.White, BuiltinSprites.Circle);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        var tris = Assert.Single(Paint(ui).OfType<OverlayTriangles>());
        Assert.Same(BuiltinSprites.Circle.Texture, tris.Texture);
        // Each triangle takes three positions of its own, so the length must divide by three.
        Assert.Equal(0, tris.Positions.Length % 3);
        ring.FillAmount = 0;
        Assert.Empty(Paint(ui));
    }

    [Fact]
    public void AWorldSpaceCanvasIsDrawnWhereItsCameraSeesIt()
    {
        using var ui = new UiFixture(540, 960);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var avatar = new GameObject("Avatar");
        avatar.Transform.Position = new Vector3(1, 2, 0);
        var label = UiElement.Create("Label", avatar.Transform);
        label.SizeDelta = new Vector2(100, 40);
        // At this scale the 100x40 label covers 1 by 0.4 world units.
        label.LocalScale = new Vector3(0.01f);
        var canvas = label.GameObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = camera;
        label.GameObject.AddComponent<Image>();
        var rect = Assert.Single(Paint(ui, camera).OfType<OverlayRect>()).Rect;
        var center = camera.WorldToScreenPoint(avatar.Transform.Position);
        Assert.Equal(center.X, rect.Center.X, 2);
        Assert.Equal(center.Y, rect.Center.Y, 2);
        // Half the label is 0.5 world units, so the projected distance from its centre to its
        // edge, doubled, is its width on screen.
        Assert.Equal(Vector2.Distance(new Vector2(center.X, center.Y), RectTransformUtility.WorldToScreenPoint(camera, avatar.Transform.Position + new Vector3(0.5f, 0, 0))) * 2, rect.Width, 1);
        // Painting without a camera leaves the world-space canvas out.
        Assert.Empty(Paint(ui).OfType<OverlayRect>());
    }
}
