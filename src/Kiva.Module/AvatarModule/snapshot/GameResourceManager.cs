using Infrastructure;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.Assets;

namespace AvatarModule.Scripts;

/// <summary>
/// The avatar layer's picture loader: face textures and icon sprites by address, and a texture cache by
/// address with a download (which nothing in the module starts).
/// </summary>
public sealed class GameResourceManager : SingletonMonoNewGO<GameResourceManager>
{
    private readonly Dictionary<string, Texture2D> _resourceDict = new(StringComparer.Ordinal);

    /// <summary>Loads a texture by address; calls back only when it exists.</summary>
    public void LoadTexture(string address, Action<Texture2D> callback) =>
        AssetManager.Instance?.LoadAssetAsync<Texture2D>(address, t =>
        {
            if (t is not null) callback(t);
        });

    /// <summary>Loads a sprite by address; calls back with none when it fails.</summary>
    public void LoadLocalSprite(string? address, Action<Sprite?> callback)
    {
        if (AssetManager.Instance is { } assets) assets.LoadAssetAsync(address ?? string.Empty, callback);
        else callback(null);
    }

    /// <summary>An image view from the built-in resources by path, or none.</summary>
    public void LoadLocalImage(string path, Action<Image?> callback) =>
        callback(Resources.Load<GameObject>(path)?.GetComponent<Image>());

    /// <summary>The cached image of an address, else one read from "address.png" beside it, else downloaded.</summary>
    public System.Collections.IEnumerator LoadImage(string address, Action<Texture2D?> callback)
    {
        if (_resourceDict.TryGetValue(address, out var cached))
        {
            callback(cached);
            yield break;
        }
        var ok = false;
        if (File.Exists(address + ".png"))
        {
            var local = GetLocalPath(address + ".png");
            Debugger.Log("allpath  " + local);
            yield return DownloadImage(local, (success, t) =>
            {
                if (!success || t is null) return;
                ok = true;
                callback(t);
                _resourceDict.TryAdd(address, t);
            });
        }
        if (ok) yield break;
        yield return DownloadImage(address, (success, t) =>
        {
            callback(success ? t : null);
            if (success && t is not null) _resourceDict.TryAdd(address, t);
        });
    }

    /// <summary>Reads a picture from a file address ("file://...") or an HTTP address.</summary>
    public System.Collections.IEnumerator DownloadImage(string address, Action<bool, Texture2D?> callback)
    {
        var task = Fetch(address);
        while (!task.IsCompleted) yield return null;
        if (task.Result.Texture is { } t) callback(true, t);
        else
        {
            Debugger.LogError(task.Result.Error ?? "download failed");
            callback(false, null);
        }
    }

    public static string GetLocalPath(string path)
    {
        var folder = App.PersistentDataPath + "/";
        var cut = folder.LastIndexOf("Assets/", StringComparison.Ordinal);
        return "file://" + (cut >= 0 ? folder[..cut] : folder) + path;
    }

    private static async Task<(Texture2D? Texture, string? Error)> Fetch(string address)
    {
        try
        {
            byte[] bytes;
            if (address.StartsWith("file://", StringComparison.Ordinal)) bytes = await File.ReadAllBytesAsync(address["file://".Length..]);
            else
            {
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
                bytes = await http.GetByteArrayAsync(address);
            }
            return Texture2D.FromPng(bytes, address) is { } t ? (t, null) : (null, "not a PNG picture: " + address);
        }
        catch (Exception e) when (e is IOException or HttpRequestException or TaskCanceledException or UnauthorizedAccessException or InvalidOperationException or UriFormatException)
        {
            return (null, e.Message);
        }
    }
}
