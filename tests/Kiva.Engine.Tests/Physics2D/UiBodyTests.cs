/*
 * Checks that 2D physics drives UI elements on a canvas in pixel units, by dropping a tag onto a
 * rod and reading its anchored position.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Physics2D;

public class UiBodyTests
{
    [Fact]
    public void ATagOnAScreenCanvasFallsInPixelsOntoARod()
    {
        using var t = new TestEngine();
        Kiva.Engine.Physics2D.UnitsPerMeter = 100f;
        Kiva.Engine.Physics2D.Gravity = new Vector2(0, -981f);
        var canvas = UiElement.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var rod = UiElement.Create("rod", canvas, new Vector2(0, -100), new Vector2(400, 20));
        rod.GameObject.AddComponent<BoxCollider2D>().Size = rod.SizeDelta;
        var tag = UiElement.Create("学生党", canvas, new Vector2(0, 200), new Vector2(160, 60));
        var body = tag.GameObject.AddComponent<Rigidbody2D>();
        body.Mass = 10;
        tag.GameObject.AddComponent<BoxCollider2D>().Size = tag.SizeDelta;

        // The tag falls 260 pixels, from 200 to its rest at -60, in about √(520 / 981) ≈ 0.73 s.
        // The rest of the three seconds lets it settle.
        t.Step(90);

        // Resting on the rod: half the rod and half the tag above its centre, give or take the solver's skin.
        Assert.InRange(tag.AnchoredPosition.Y, -100f + 10f + 30f - 1f, -100f + 10f + 30f + 3f);
        Assert.Equal(0f, tag.AnchoredPosition.X, 1);
    }
}
