
namespace Logic.Resource;

/// <summary>One queued asynchronous bundle load: the bundle, the asset path asked for, the answer and its priority.</summary>
public struct LoadAssetbundle
{
    public string assetbundlePath;
    public string path;
    public Action<string, object?>? loadAction;
    public Type type;
    private byte _prior;

    public LoadAssetbundle(string assetbundlePath, string path, Action<string, object?>? loadAction, Type type, byte prior)
    {
        this.assetbundlePath = assetbundlePath;
        this.path = path;
        this.loadAction = loadAction;
        this.type = type;
        _prior = prior;
    }

    /// <summary>Higher first.</summary>
    public byte Prior { readonly get => _prior; set => _prior = value; }
}
