namespace Battle.Fight;

/// <summary>Where a fighter is in its throw: nothing in hand, holding, aiming, thrown, hit, hit clip over.</summary>
public enum ThrowStatus
{
    UnCreated = 0,
    Created = 1,
    Aiming = 2,
    Throwed = 3,
    Collide = 4,
    AnimEnd = 5,
}
