namespace Message.Requests;

/// <summary>The zone a projectile hit, numbered as the hit report and the damage table carry it.</summary>
public enum HitZone
{
    Head = 10,
    UpperBody = 40,
    LowerBody = 80,
}

public static class HitZones
{
    /// <summary>The zone of a hit collider by its tag; any tag but the head's and the upper body's is the lower body.</summary>
    public static HitZone FromColliderTag(string? tag) => tag switch
    {
        "Head" => HitZone.Head,
        "UpperBody" => HitZone.UpperBody,
        _ => HitZone.LowerBody,
    };
}
