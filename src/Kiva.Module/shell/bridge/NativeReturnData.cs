using System.Text.Json;

namespace NativeBridge;

/// <summary>A reply or push from the host; <see cref="gameData"/> stays a parsed tree until the main thread converts it.</summary>
public sealed class NativeReturnData
{
    public string? gameEvent;

    public string? gameEventId;

    public JsonElement? gameData;
}
