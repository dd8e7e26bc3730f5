using System.Text;

namespace Logic.Resource;

/// <summary>The assets the path cache keeps under one key.</summary>
public sealed class AssetsObj
{
    private List<object>? _assetsList;

    public AssetsObj(List<object> assets) => _assetsList = assets;

    public AssetsObj(object[]? assets)
    {
        if (assets is null)
        {
            Debugger.LogError("assets is null !!");
            return;
        }
        _assetsList = [.. assets];
    }

    /// <summary>The first asset, in list order, that is a <typeparamref name="T"/> named exactly <paramref name="name"/>.</summary>
    public T? GetAssetByName<T>(string name) where T : class =>
        _assetsList?.OfType<T>().FirstOrDefault(a => AssetName.Of(a) == name);

    /// <summary>The first asset, in list order, of <paramref name="type"/> named exactly <paramref name="name"/>.</summary>
    public object? GetAssetByName(Type type, string name) =>
        _assetsList?.FirstOrDefault(a => type.IsInstanceOfType(a) && AssetName.Of(a) == name);

    public void Clear()
    {
        _assetsList?.Clear();
        _assetsList = null;
    }

    public override string ToString()
    {
        var text = new StringBuilder("AssetsObj:[").Append("_assetsList count:").Append(_assetsList?.Count ?? 0);
        foreach (var asset in _assetsList ?? []) text.Append(',').Append(AssetName.Of(asset));
        return text.Append(']').ToString();
    }
}
