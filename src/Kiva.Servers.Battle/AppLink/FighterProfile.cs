namespace Kiva.Servers.Battle.AppLink;

/// <summary>One throwable item of a fighter, with its bonuses in percent and its cool-down in seconds.</summary>
[GenerateSerializer, Immutable, Alias("kiva.battle.FighterProp")]
public sealed record FighterProp(long PropId, string Name, string Icon, string Grade, long Cd, long Damage, long Speed);

/// <summary>What a battle shows of a fighter: name, picture address, outfit description (JSON) and items.</summary>
[GenerateSerializer, Immutable, Alias("kiva.battle.FighterProfile")]
public sealed record FighterProfile(
    long Uid, string Nickname, string Avatar, string Avatar3D, long Balance, bool IsRobot, IReadOnlyList<FighterProp> Props);
