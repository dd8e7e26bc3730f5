using Battle.Lobby;
using Battle.Ranking;
using Kiva.Engine;

namespace Battle;

/// <summary>
/// The scenes of the battle home and its two lists, each a scene template whose avatar spots get the avatar model
/// once it is made. The host's view ids open the lists as "BattleRank" and "BattleRecord", the battle home's
/// buttons as "FightRank" and "FightRecord": both names reach the same pages.
/// </summary>
public static class BattlePages
{
    public const string HostRankScene = "BattleRank";
    public const string HostRecordScene = "BattleRecord";

    public const string HomeTemplate = "Scenes/Battle/FightHome";
    public const string RankTemplate = "Scenes/Battle/FightRank";
    public const string RecordTemplate = "Scenes/Battle/FightRecord";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.RegisterTemplate(HomeController.SceneName, HomeTemplate, _ => BattleStage.PlaceAvatars());
        engine.Scenes.RegisterTemplate(RankController.SceneName, RankTemplate, _ => BattleStage.PlaceAvatars());
        engine.Scenes.RegisterTemplate(HostRankScene, RankTemplate, _ => BattleStage.PlaceAvatars());
        engine.Scenes.RegisterTemplate(RecordController.SceneName, RecordTemplate);
        engine.Scenes.RegisterTemplate(HostRecordScene, RecordTemplate);
    }
}
