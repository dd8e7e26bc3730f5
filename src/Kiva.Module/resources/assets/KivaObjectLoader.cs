namespace Logic.Assets;

/// <summary>The loader of any other asset (clips, textures, sprites), counting the requests made of it.</summary>
public sealed class KivaObjectLoader(string address) : BaseLoader(address)
{
    public int refCount;

    public override void LoadAssetAsync<T>(Action<T?>? onComplete) where T : class
    {
        refCount++;
        base.LoadAssetAsync(onComplete);
    }

    public override T? LoadAsset<T>() where T : class
    {
        refCount++;
        return base.LoadAsset<T>();
    }

    public override List<T>? LoadAssets<T>() where T : class
    {
        refCount++;
        return base.LoadAssets<T>();
    }

    /// <summary>One request fewer; the last one releases the address.</summary>
    public void Free()
    {
        refCount--;
        if (refCount <= 0) AssetManager.Instance?.ReleaseAsset(name);
    }
}
