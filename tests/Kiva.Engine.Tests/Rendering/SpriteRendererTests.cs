/*
 * Checks the mesh and material that a SpriteRenderer hands over through CollectDraws, without
 * rendering anything. The tests set up a renderer, collect its draws into a list and compare
 * bounds, UVs and tint with hand-worked numbers.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.Rendering;

public class SpriteRendererTests : IDisposable
{
    private readonly TestEngine t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Assert.Single also fails on a second draw, so a test that uses this helper proves the sprite
    /// costs exactly one draw.
    /// </summary>
    private static MeshDraw Draw(Renderer r)
    {
        var draws = new List<MeshDraw>();
        r.CollectDraws(draws);
        return Assert.Single(draws);
    }

    [Fact]
    public void ASpriteIsAQuadOfItsSizeInUnitsAroundItsPivotTintedByItsColour()
    {
        var texture = Texture2D.Solid(64, 32, new Color32(255, 255, 255, 255));
        // The 32-pixel square at 16 pixels per unit gives 2 x 2 units. The pivot at mid-bottom
        // puts x in -1..1 and y in 0..2, and half of the 64-pixel width makes u end at 0.5.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0), pixelsPerUnit: 16);
        var r = new GameObject("Tag").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Color = new Color(1, 0.5f, 0.5f, 0.6f);

        var draw = Draw(r);
        Assert.Equal(new Vector2(2, 2), r.Size);
        Assert.Equal(new Vector3(-1, 0, 0), draw.Mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 2, 0), draw.Mesh.Bounds.Max);
        Assert.Equal([new Vector2(0, 0), new(0, 1), new(0.5f, 1), new(0.5f, 0)], draw.Mesh.UV);
        Assert.Same(texture, draw.Material.MainTexture);
        Assert.Equal(r.Color, draw.Material.Color);
        Assert.True(draw.Material.Transparent);
        Assert.Equal(ShadingModel.Unlit, draw.Material.Shading);

        r.FlipX = true;
        // Flipping swaps u between corners, so the first corner goes from u 0 to 0.5.
        Assert.Equal(new Vector2(0.5f, 0), Draw(r).Mesh.UV[0]);
    }

    [Fact]
    public void CopiesTintThemselvesWithoutTouchingEachOther()
    {
        var r = new GameObject("Tag").AddComponent<SpriteRenderer>();
        r.Sprite = BuiltinSprites.Circle;
        var copy = EngineObject.Instantiate(r.GameObject).GetComponent<SpriteRenderer>()!;
        copy.Color = Color.Red;

        var a = Draw(r);
        var b = Draw(copy);
        Assert.Equal(Color.White, a.Material.Color);
        Assert.Equal(Color.Red, b.Material.Color);
    }

    [Fact]
    public void WithoutASpriteNothingIsDrawn()
    {
        var r = new GameObject("Empty").AddComponent<SpriteRenderer>();
        var draws = new List<MeshDraw>();
        r.CollectDraws(draws);
        Assert.Empty(draws);
    }
}
