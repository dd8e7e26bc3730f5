/*
 * Checks how anchors, pivots, offsets and parents determine where a RectTransform ends up.
 * Elements are placed in canvas units on a canvas 750 units wide, and the tests compare world
 * corners in screen pixels, or rects and local positions in units. The scale factor links the two:
 * it is the screen width divided by 750. Canvas.ForceUpdateCanvases must run after a change of
 * screen size or a new setup before pixel positions are read.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI;

public class RectTransformTests
{
    private static void AssertNear(Vector2 expected, Vector3 actual, float tolerance = 0.01f)
    {
        // Z is ignored, and X and Y are checked separately with the tolerance included.
        Assert.True(Math.Abs(expected.X - actual.X) <= tolerance && Math.Abs(expected.Y - actual.Y) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The scale follows the width in both orientations: 540 / 750 = 0.72 and 960 / 750 = 1.28.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.72f)]
    [InlineData(960, 540, 1.28f)]
    public void AnchorsAndPivotsPlaceElementsInScreenPixelsAtEachScreenSize(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        var topLeft = UiElement.Create("TopLeft", ui.Root);
        topLeft.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -30), new Vector2(100, 50), pivot: new Vector2(0, 1));
        var stretched = UiElement.CreateStretched("Stretched", ui.Root, left: 10, bottom: 20, right: 30, top: 40);
        var centred = UiElement.Create("Centred", ui.Root, new Vector2(50, -25), new Vector2(200, 100));
        Canvas.ForceUpdateCanvases();

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // Corners run clockwise from the bottom left: 0 bottom-left, 1 top-left, 2 top-right, 3
        // bottom-right. At 540 by 960 the top-left one is (14.4, 938.4).
        var c = topLeft.GetWorldCorners();
        AssertNear(new Vector2(20 * scale, height - 30 * scale), c[1]);
        AssertNear(new Vector2(20 * scale, height - 80 * scale), c[0]);
        AssertNear(new Vector2(120 * scale, height - 30 * scale), c[2]);
        AssertNear(new Vector2(120 * scale, height - 80 * scale), c[3]);

        var s = stretched.GetWorldCorners();
        AssertNear(new Vector2(10 * scale, 20 * scale), s[0]);
        AssertNear(new Vector2(width - 30 * scale, height - 40 * scale), s[2]);
        // Rect stays in canvas units: the width loses 10 + 30, the height 20 + 40. At 540 by 960
        // that is 710 by about 1273.33, hence the tolerance.
        Assert.Equal(new Vector2(750 - 40, height / scale - 60), stretched.Rect.Size, new Vector2Comparer(0.01f));

        var m = centred.GetWorldCorners();
        // The default anchors and pivot are centred, so the lower-left corner is the screen's
        // centre plus the position minus half the size, scaled.
        AssertNear(new Vector2(width / 2f + (50 - 100) * scale, height / 2f + (-25 - 50) * scale), m[0]);
        AssertNear(new Vector2(width / 2f + (50 + 100) * scale, height / 2f + (-25 + 50) * scale), m[2]);
    }

    [Fact]
    public void ResizingTheScreenMovesStretchedAndAnchoredChildren()
    {
        using var ui = new UiFixture(540, 960);
        var bar = UiElement.Create("Bar", ui.Root);
        // The anchors span the full width, so a size of 0 in X means as wide as the parent. The
        // middle pivot 60 below the top makes the 120 high bar touch the top edge.
        bar.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -60), new Vector2(0, 120), pivot: new Vector2(0.5f, 0.5f));
        var icon = UiElement.Create("Icon", bar);
        icon.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(60, 60));
        Canvas.ForceUpdateCanvases();
        AssertNear(new Vector2(540 - 40 * 0.72f, 960 - 60 * 0.72f), icon.Position);

        ui.Engine.Screen.Resize(960, 540);
        Canvas.ForceUpdateCanvases();
        // The canvas is still 750 units wide after the resize; the scale is what changed, from
        // 0.72 to 1.28.
        Assert.Equal(750, bar.Rect.Width, 3);
        AssertNear(new Vector2(960 - 40 * 1.28f, 540 - 60 * 1.28f), icon.Position);
    }

    [Fact]
    public void OffsetsAndDirectPositionsKeepTheAnchoredValuesInStep()
    {
        using var ui = new UiFixture();
        var rt = UiElement.Create("Box", ui.Root);
        rt.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Offsets are measured from the lower and upper anchor corners, so negative values in
        // OffsetMax pull inwards. Setting one must leave the other as it was, which is why both
        // are read back afterwards.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
        Assert.Equal(new Vector2(750 - 40, 1334 - 60), rt.Rect.Size);

        var child = UiElement.Create("Child", rt, new Vector2(5, 5), new Vector2(10, 10));
        child.LocalPosition = new Vector3(100, -50, 0);
        // The child is anchored at its parent's centre, where the parent's pivot also lies, so
        // local and anchored positions are equal.
        Assert.Equal(new Vector2(100, -50), child.AnchoredPosition);

        // Reparenting without keeping the world position keeps the anchored values and follows the new rectangle.
        var other = UiElement.Create("Other", ui.Root, Vector2.Zero, new Vector2(200, 200));
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        child.SetParent(other, worldPositionStays: false);
        Assert.Equal(new Vector2(100, -50), child.AnchoredPosition);
        // The top-right corner of Other is (100, 100) from its centre; adding the anchored (100,
        // -50) gives (200, 50).
        Assert.Equal(new Vector3(200, 50, 0), child.LocalPosition);
    }

    [Fact]
    public void ReplacingAPlainTransformKeepsItsPlaceAndChildren()
    {
        using var ui = new UiFixture();
        var go = new GameObject("Plain", ui.Root);
        go.Transform.LocalPosition = new Vector3(12, 34, 0);
        var child = new GameObject("Kid", go.Transform);
        // Adding a RectTransform replaces the object's transform, so both the object and its child
        // must point to the new one.
        var rt = go.AddComponent<RectTransform>();
        Assert.Same(rt, go.Transform);
        Assert.Same(rt, child.Transform.Parent);
        Assert.Equal(new Vector2(12, 34), rt.AnchoredPosition);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, so a constant is
        /// used.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
