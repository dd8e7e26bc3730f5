using Kiva.Servers.Battle.AppLink;

namespace Kiva.Servers.Battle.Game;

/// <summary>One side of a battle: the profile it fights with, what it has left, and the projectiles it threw.</summary>
internal sealed class Fighter(FighterProfile profile, BattleRules rules)
{
    public FighterProfile Profile { get; } = profile;
    public long Uid => Profile.Uid;
    public bool IsRobot => Profile.IsRobot;

    public int Hp { get; set; } = rules.MaxHp;
    public int Lives { get; set; } = rules.Lives;
    public int Height { get; set; } = rules.StartHeight;
    public bool Ready { get; set; }

    /// <summary>Since when this person's connection is gone; none while connected (and always for the robot).</summary>
    public DateTimeOffset? AwaySince { get; set; }

    /// <summary>The projectile ids this server issued to this fighter's newest throws.</summary>
    public IssuedProjectiles Issued { get; } = new();

    public FighterProp? Prop(long propId) => Profile.Props.FirstOrDefault(p => p.PropId == propId);
}
