using System.Text.Json;

namespace NativeBridge;

/// <summary>Reply record of the older app-server relay form.</summary>
public sealed class MapiReturnData
{
    public string? code;
    public string? msg;
    public bool success;
    public JsonElement? result;
    public string? tid;
}
