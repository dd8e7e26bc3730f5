using Battle.Lobby;
using Battle.Profile;
using Battle.Ranking;
using Battle.Result;
using Kiva.Engine;

namespace Battle;

/// <summary>
/// The scenes of the battle home, its two lists, the result page and the profile page, each a scene template whose
/// avatar spots get the avatar model once it is made. The host's view ids open the lists as "BattleRank" and
/// "BattleRecord" and the profile as "BattleUserPage", the battle home's buttons as "FightRank", "FightRecord" and
/// "FightUserPage": both names reach the same pages.
/// </summary>
public static class BattlePages
{
    public const string HostRankScene = "BattleRank";
    public const string HostRecordScene = "BattleRecord";

    public const string HomeTemplate = "Scenes/Battle/FightHome";
    public const string RankTemplate = "Scenes/Battle/FightRank";
    public const string RecordTemplate = "Scenes/Battle/FightRecord";
    public const string ResultTemplate = "Scenes/Battle/FightResult";
    public const string UserPageTemplate = "Scenes/Battle/FightUserPage";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.RegisterTemplate(HomeController.SceneName, HomeTemplate, _ => BattleStage.PlaceAvatars());
        engine.Scenes.RegisterTemplate(RankController.SceneName, RankTemplate, _ => BattleStage.PlaceAvatars());
        engine.Scenes.RegisterTemplate(HostRankScene, RankTemplate, _ => BattleStage.PlaceAvatars());
        engine.Scenes.RegisterTemplate(RecordController.SceneName, RecordTemplate);
        engine.Scenes.RegisterTemplate(HostRecordScene, RecordTemplate);
        engine.Scenes.RegisterTemplate(ResultUIController.SceneName, ResultTemplate, _ => BattleStage.PlaceAvatars());
        engine.Scenes.RegisterTemplate(UserPageController.SceneName, UserPageTemplate, _ => BattleStage.PlaceAvatars());
        engine.Scenes.RegisterTemplate(UserPageController.HostSceneName, UserPageTemplate, _ => BattleStage.PlaceAvatars());
    }
}
