using System.Text.Json;
using _Scripts.Logic.Config;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Logic.Assets;

namespace Battle.Lobby;

/// <summary>Dressing and moving the battle pages' avatars (an avatar model under its spot) from a saved description.</summary>
public static class AvatarDress
{
    public const string Idle = "idle";

    /// <summary>The dances of the battle home, one picked at random with equal chance.</summary>
    public static readonly IReadOnlyList<string> Dances =
        ["hiphopdancing", "hiphopdancing3", "jumpingjacks", "macarenadance", "salute", "sambadancing"];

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
        if (new CustomizeObject().TryConvertFromJsonData(map, out var error)) return map;
        Log.Warning("an avatar description that is not whole is not worn: " + error);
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

    /// <summary>The rig of the avatar standing on the spot; none while the spot is empty.</summary>
    public static EquipmentManager? Rig(GameObject spot) => spot.GetComponentInChildren<EquipmentManager>(includeInactive: true);

    /// <summary>
    /// Takes every outfit off the avatar and dresses it from the description, once the outfit tables are held
    /// (a battle page may be the first page of the run, before any page has read them).
    /// </summary>
    public static void Wear(GameObject spot, CustomizeObject description)
    {
        GlobalConfig.LoadAvatarEquipAndActionConfig((ok, message) =>
        {
            if (!ok) Log.Warning("the outfit tables did not load, the avatar keeps its clothes: " + message);
            if (!ok || Rig(spot) is not { } rig || !rig.IsAlive) return;
            rig.ClearAllOutfit();
            rig.LoadEquipment(description);
        });
    }

    /// <summary>Dresses the avatar from a description given as JSON text; false, and nothing worn, when it holds none.</summary>
    public static bool WearText(GameObject spot, string? json)
    {
        if (string.IsNullOrEmpty(json) || Read(Parse(json)) is not { } slots) return false;
        var description = new CustomizeObject();
        description.ConvertFromJsonData(slots);
        Wear(spot, description);
        return true;
    }

    /// <summary>Loads the clip of that address and plays it on the avatar under its name; a clip that does not load is not played.</summary>
    public static void Dance(GameObject spot, string clip)
    {
        AssetManager.Instance?.LoadAssetAsync<AnimationClip>(clip, loaded =>
        {
            if (loaded is null || Rig(spot)?.playAnimationComp?.animator is not { } animator) return;
            PlayableManager.Instance.PlayAnimation(animator, loaded, clip, null);
        });
    }
}
