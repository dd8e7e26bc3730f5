using Kiva.Engine;
using Message;
using Message.Requests;

namespace Battle.Fight;

/// <summary>
/// The three body zones a throw can hit, by collider tag: the zone's base damage in the battle's table, its sound,
/// its hit clip (the lower body has none of its own and plays the upper body's) and the report's hit point.
/// </summary>
public static class FighterZones
{
    public const string Head = "Head";
    public const string UpperBody = "UpperBody";
    public const string LowerBody = "LowerBody";

    public sealed record Zone(HitZone HitPoint, Func<BattleConfig, int> Damage, Func<BattleAudioController, AudioSource?> Sound, string Clip);

    private static readonly Dictionary<string, Zone> Zones = new(StringComparer.Ordinal)
    {
        [Head] = new(HitZone.Head, c => c.Damage10, a => a._collideHeadAudio, "collideHead"),
        [UpperBody] = new(HitZone.UpperBody, c => c.Damage40, a => a._collideUpperBodyAudio, "collideUpperBody"),
        [LowerBody] = new(HitZone.LowerBody, c => c.Damage80, a => a._collideLowerBodyAudio, "collideUpperBody"),
    };

    public static bool IsZone(string? tag) => tag is not null && Zones.ContainsKey(tag);

    public static Zone? Of(string? tag) => tag is not null && Zones.TryGetValue(tag, out var z) ? z : null;
}
