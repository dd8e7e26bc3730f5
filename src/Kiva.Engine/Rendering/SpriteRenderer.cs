using System.Numerics;
using Kiva.Engine.UI;

namespace Kiva.Engine;

/// <summary>
/// A 2D picture in the 3D world: the sprite on a quad in its object's XY plane (facing -z, towards a camera that
/// looks along +z), sized by the sprite's pixels per unit and placed by its pivot, tinted by <see cref="Color"/>
/// (alpha included), unlit and drawn with the transparent surfaces. Both faces show.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Mesh? quad;
    private (Sprite? Sprite, bool FlipX, bool FlipY) built;

    public SpriteRenderer()
    {
        Material = new Material("Sprite")
        {
            Shading = ShadingModel.Unlit,
            Transparent = true,
            DoubleSided = true,
            RenderQueue = 3000,
            PerInstance = true,
        };
    }

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The quad's size in world units (before the object's scale).</summary>
    public Vector2 Size => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) / Sprite.PixelsPerUnit;

    public override Bounds WorldBounds => Quad() is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);

    public override void CollectDraws(List<MeshDraw> into)
    {
        if (Quad() is not { } mesh || Material is not { } material) return;
        material.MainTexture = Sprite!.Texture;
        material.Color = Color;
        into.Add(new MeshDraw(mesh, material, Transform.LocalToWorldMatrix));
    }

    private Mesh? Quad()
    {
        if (Sprite is null) return null;
        if (quad is not null && built == (Sprite, FlipX, FlipY)) return quad;
        var size = Size;
        var min = -Sprite.Pivot * size;
        var max = min + size;
        var uv = Sprite.Uv;
        float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        quad = new Mesh
        {
            Name = "Sprite " + Sprite.Name,
            Vertices = [new(min.X, min.Y, 0), new(min.X, max.Y, 0), new(max.X, max.Y, 0), new(max.X, min.Y, 0)],
            Normals = [MathX.Back, MathX.Back, MathX.Back, MathX.Back],
            UV = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        built = (Sprite, FlipX, FlipY);
        return quad;
    }
}
