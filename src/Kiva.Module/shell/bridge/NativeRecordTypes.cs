using NativeBridge.Logics;
using Net.Http;

namespace NativeBridge;

/// <summary>
/// The record types a reply or push may name in "gameEvent", by full type name. Only these are ever made from
/// host data: a name outside this list gives no record, whatever type of the process it names.
/// </summary>
public static class NativeRecordTypes
{
    private static readonly Dictionary<string, Type> ByName = new[]
    {
        typeof(GameConfigBridgeResponse),
        typeof(ImageUploadBridgeResponse),
        typeof(NavbarTypeBridgeResponse),
        typeof(SwitchViewBridgeResponse),
        typeof(FilterSexBridge),
        typeof(ClearRegisterDataBridgeResponse),
        typeof(LoadAvatarInfoBridge),
        typeof(ShakeBridgeRespone),
        typeof(GameAppGetIdsBridgeRespone),
        typeof(HttpResult),
        typeof(MapiReturnData),
    }.ToDictionary(t => t.FullName!, StringComparer.Ordinal);

    public static Type? Find(string? fullName) =>
        fullName is not null && ByName.TryGetValue(fullName, out var type) ? type : null;

    /// <summary>The name a request puts in "gameEvent" for a reply of that type.</summary>
    public static string NameOf<T>() => typeof(T).FullName!;
}
