using System.Numerics;
using Raylib_cs;

namespace Kiva.Engine.Raylib;

/// <summary>Draws overlay triangles with rlgl, in the winding raylib's culling keeps, textured or plain.</summary>
internal static class TrianglePainter
{
    public static void Draw(OverlayTriangles tris, int screenHeight, Raylib_cs.Texture2D? texture)
    {
        if (tris.Texture is not null && texture is null) return;
        var c = tris.Color.ToColor32();
        // Set before and again after Begin: a draw whose mode changes is reset to rlgl's default (white)
        // texture, and a draw split off by a texture change keeps whatever mode its slot had.
        var textureId = texture?.Id ?? Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var hasUv = tris.Texture is not null && tris.Uvs.Length >= tris.Positions.Length;
        for (var i = 0; i + 2 < tris.Positions.Length; i += 3)
        {
            var a = Flip(tris.Positions[i], screenHeight);
            var b = Flip(tris.Positions[i + 1], screenHeight);
            var d = Flip(tris.Positions[i + 2], screenHeight);
            int ib = i + 1, id = i + 2;
            // Counter-clockwise on screen (y down) is a negative cross product.
            if ((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X) > 0)
            {
                (b, d) = (d, b);
                (ib, id) = (id, ib);
            }
            Vertex(a, hasUv ? tris.Uvs[i] : Vector2.Zero);
            Vertex(b, hasUv ? tris.Uvs[ib] : Vector2.Zero);
            Vertex(d, hasUv ? tris.Uvs[id] : Vector2.Zero);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Flip(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        // Textures are uploaded bottom row first, so the engine's v is OpenGL's t.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
