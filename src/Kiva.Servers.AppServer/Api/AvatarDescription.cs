using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiva.Servers.AppServer.Api;

/// <summary>The avatar description as this server stores it: the nine keys in their order, all texts.</summary>
public static class AvatarDescription
{
    public static readonly string[] SlotKeys =
        ["OverallSlot", "HairSlot", "ClothSlot", "PantSlot", "ShoesSlot", "FaceSlot", "CharmSlot"];

    private static readonly string[] Order =
        ["OverallSlot", "HairSlot", "ClothSlot", "PantSlot", "ShoesSlot", "FaceSlot", "SkinColor", "CharmSlot", "BodyUrl"];

    /// <summary>Checks a description sent by a caller and writes it in the stored form; unknown keys are dropped.
    /// A slot must be an id (decimal digits), the skin colour six hex digits or null.</summary>
    public static string Normalise(JsonElement content)
    {
        if (content.ValueKind != JsonValueKind.Object) throw ApiError.BadRequest("content");
        var o = new JsonObject();
        foreach (var key in Order)
        {
            JsonElement v = default;
            var present = content.TryGetProperty(key, out v) && v.ValueKind != JsonValueKind.Null;
            string? text = present
                ? v.ValueKind switch
                {
                    JsonValueKind.String => RequestBody.StringOf(v, key),
                    JsonValueKind.Number => v.GetRawText(),
                    _ => throw ApiError.BadRequest(key),
                }
                : null;
            o[key] = key switch
            {
                "SkinColor" => text is null || IsHexColour(text) ? text : throw ApiError.BadRequest(key),
                "BodyUrl" => text is { Length: > RequestBody.MaxTextLength } ? throw ApiError.BadRequest(key) : text ?? "",
                _ => text is null ? (key == "FaceSlot" ? "10004" : "0")
                    : IsId(text) ? text : throw ApiError.BadRequest(key),
            };
        }
        return o.ToJsonText();
    }

    private static bool IsId(string s) => s.Length is > 0 and <= 9 && s.All(char.IsAsciiDigit);

    private static bool IsHexColour(string s) => s.Length == 6 && s.All(char.IsAsciiHexDigit);
}
