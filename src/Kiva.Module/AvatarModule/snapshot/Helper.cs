using Kiva.Engine;

namespace AvatarModule.Scripts;

/// <summary>Texture conversions of the avatar layer; the snapshot uses <see cref="TextureToTexture2D"/>.</summary>
public static class Helper
{
    /// <summary>
    /// A readable RGBA copy of any texture, of its size. A render texture gives what its cameras last drew; where
    /// the backend keeps no pixels (a headless run) the copy is of the right size and fully transparent.
    /// </summary>
    public static Texture2D TextureToTexture2D(Texture texture)
    {
        var copy = new Texture2D(texture.Width, texture.Height);
        var source = texture switch
        {
            Texture2D t => t,
            RenderTexture rt => rt.ReadPixels(),
            _ => null,
        };
        if (source is not null && source.Width == copy.Width && source.Height == copy.Height) source.PixelSpan.CopyTo(copy.PixelSpan);
        copy.Apply();
        return copy;
    }

    /// <summary>Every active scene component of type <typeparamref name="T"/>, in the engine's order.</summary>
    public static List<T> FindAllTypes<T>() where T : class => EngineObject.FindObjectsOfType<T>().ToList();

    public static string ImgToBase64String(byte[] bytes)
    {
        var text = Convert.ToBase64String(bytes);
        Debugger.Log("获取当前图片base64为---" + text);
        return text;
    }

    /// <summary>The picture of a Base64 text; a text that is no Base64 or no picture gives the 100x100 blank it starts as.</summary>
    public static Texture2D Base64ToImg(string text)
    {
        var texture = new Texture2D(100, 100);
        var bytes = new byte[text.Length * 3 / 4 + 3];
        if (Convert.TryFromBase64String(text, bytes, out var length)) texture.LoadImage(bytes.AsSpan(0, length));
        return texture;
    }
}
