using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using NativeBridge.Logics;

namespace NativeBridge;

/// <summary>
/// The form in which bridge messages may be logged: the session config is left out whole and every access
/// token is masked, also in text that is not valid JSON. Any text whatever gives a log text.
/// </summary>
public static partial class BridgeLogText
{
    public const string Mask = "***";
    public const string WithheldConfig = "<session config withheld>";

    private static readonly string ConfigName = NativeRecordTypes.NameOf<GameConfigBridgeResponse>();

    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        if (text.Length > BridgeJson.MaxTextLength) return $"<{text.Length} characters, too long to read>";
        try
        {
            return ParsedForLog(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Not JSON, or JSON that the tree cannot hold (a member twice, a lone surrogate): masked as text,
            // and left out whole when it may be the session config.
            if (text.Contains(ConfigName, StringComparison.Ordinal)) return WithheldConfig;
            return TokenInText().Replace(text, m => m.Groups[1].Value + Mask + "\"");
        }
    }

    private static string ParsedForLog(string text)
    {
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false });
        if (root is JsonObject envelope && envelope.TryGetPropertyValue("gameEvent", out var evt)
            && evt is JsonValue v && v.TryGetValue<string>(out var name) && name == ConfigName
            && envelope.ContainsKey("gameData"))
        {
            envelope["gameData"] = WithheldConfig;
        }
        MaskTokens(root);
        return root?.ToJsonString(BridgeJson.Options) ?? "null";
    }

    private static void MaskTokens(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToArray())
                {
                    if (string.Equals(key, "accessToken", StringComparison.OrdinalIgnoreCase) && obj[key] is JsonValue) obj[key] = Mask;
                    else MaskTokens(obj[key]);
                }
                break;
            case JsonArray array:
                foreach (var item in array) MaskTokens(item);
                break;
        }
    }

    [GeneratedRegex("(\"accessToken\"\\s*:\\s*\")(?:[^\"\\\\]|\\\\.)*\"?", RegexOptions.IgnoreCase)]
    private static partial Regex TokenInText();
}
