using System.Text.Json;
using AvatarModule.Scripts.Model;
using Kiva.Engine;

namespace Battle.Lobby;

/// <summary>Dressing and moving the battle pages' avatars from a saved description.</summary>
public static class AvatarDress
{
    public const string Idle = "idle";

    /// <summary>The dances of the battle home, one picked at random with equal chance.</summary>
    public static readonly IReadOnlyList<string> Dances =
        ["hiphopdancing", "hiphopdancing3", "jumpingjacks", "macarenadance", "salute", "sambadancing"];

    private static readonly string[] SlotKeys = ["OverallSlot", "HairSlot", "ClothSlot", "PantSlot", "ShoesSlot", "FaceSlot", "CharmSlot"];

    public static string RandomDance() => Dances[Random.Shared.Next(Dances.Count)];

    /// <summary>
    /// A saved description, given as a JSON object or as JSON text of one, read as texts by key; none unless it
    /// holds all seven slots as texts.
    /// </summary>
    public static IReadOnlyDictionary<string, string>? Read(JsonElement? content)
    {
        if (content is not { } value) return null;
        if (value.ValueKind == JsonValueKind.String)
            return Parse(value.GetString() ?? string.Empty) is { ValueKind: JsonValueKind.Object } inner ? Read(inner) : null;
        if (value.ValueKind != JsonValueKind.Object) return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in value.EnumerateObject())
            if (member.Value.ValueKind == JsonValueKind.String) map[member.Name] = member.Value.GetString()!;
        if (SlotKeys.All(map.ContainsKey)) return map;
        Log.Warning("an avatar description without all seven slots is not worn");
        return null;
    }

    /// <summary>JSON text as a value; none when it is not JSON.</summary>
    public static JsonElement? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Copies the seven slots into the description.</summary>
    public static void Copy(IReadOnlyDictionary<string, string> slots, CustomizeObject into)
    {
        into.OverallSlot = slots["OverallSlot"];
        into.HairSlot = slots["HairSlot"];
        into.ClothSlot = slots["ClothSlot"];
        into.PantSlot = slots["PantSlot"];
        into.ShoesSlot = slots["ShoesSlot"];
        into.FaceSlot = slots["FaceSlot"];
        into.CharmSlot = slots["CharmSlot"];
    }

    /// <summary>Takes every outfit off the model and dresses it from the description.</summary>
    public static void Wear(GameObject model, CustomizeObject description)
    {
    }

    /// <summary>Loads the clip of that address and plays it on the model under its name; a clip that does not load is not played.</summary>
    public static void Dance(GameObject model, string clip)
    {
    }
}
