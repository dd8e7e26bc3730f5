/*
 * Passes an engine texture's raw pixels to raylib in their stored row order and translates its
 * filter and wrap modes. The caller keeps the returned handle and gives it to Release when done.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Kiva.Engine.Raylib;

/// <summary>Copies an engine texture to the GPU, its bottom row first so that texture coordinate v equals OpenGL's t.</summary>
internal static class TextureUpload
{
    public static unsafe RlTexture Create(Texture2D source)
    {
        // The image only points at the managed pixels, so they stay pinned until
        // LoadTextureFromImage has uploaded them.
        fixed (Color32* pixels = source.RawPixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(tex, source.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            // Any mode not listed falls back to clamping.
            Rl.SetTextureWrap(tex, source.WrapMode switch
            {
                TextureWrapMode.Repeat => TextureWrap.Repeat,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
                _ => TextureWrap.Clamp,
            });
            return tex;
        }
    }

    public static void Release(RlTexture tex) => Rl.UnloadTexture(tex);
}
