using System.Numerics;
using Battle.Lobby;
using Battle.Ranking;
using Kiva.Engine;

namespace Battle;

/// <summary>
/// The scenes of the battle home and its two lists. The host's view ids open the lists as "BattleRank" and
/// "BattleRecord"; the battle home's buttons as "FightRank" and "FightRecord": both names reach the same pages.
/// </summary>
public static class BattlePages
{
    public const string HostRankScene = "BattleRank";
    public const string HostRecordScene = "BattleRecord";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(HomeController.SceneName, _ => BuildHome());
        engine.Scenes.Register(RankController.SceneName, _ => BuildRank());
        engine.Scenes.Register(HostRankScene, _ => BuildRank());
        engine.Scenes.Register(RecordController.SceneName, _ => BuildRecord());
        engine.Scenes.Register(HostRecordScene, _ => BuildRecord());
    }

    private static readonly Color StageBody = new(0.36f, 0.24f, 0.66f);
    private static readonly Color StageRim = new(1f, 0.62f, 0.82f);

    private static void BuildHome()
    {
        BattleStage.Backdrop("Sprites/Battle/lobby_bg");
        BattleStage.Camera(new Vector3(0, 0.95f, -6), 4);
        BattleStage.Stage("Stage", new Vector3(-1.2f, 0, 0), 0.95f, 0.22f, StageBody, StageRim);
        var avatar = BattleStage.Avatar("UserModel", new Vector3(-1.2f, 0, 0), 14);
        if (BattleStage.View("UI/Battle/FightHome")?.GetComponent<HomeController>() is { } home) home.UserModel = avatar;
    }

    private static void BuildRank()
    {
        BattleStage.Backdrop("Sprites/Battle/lists_bg");
        BattleStage.Camera(new Vector3(0, 1f, -6.4f), 3);
        // First in the middle, second on its left, third on its right, each pedestal standing on the same floor.
        (float X, float Height, Color Rim)[] podium =
        [
            (-1.46f, 0.62f, new Color(1f, 0.83f, 0.23f)),
            (-2.42f, 0.44f, new Color(0.85f, 0.88f, 0.92f)),
            (-0.5f, 0.3f, new Color(0.95f, 0.6f, 0.36f)),
        ];
        const float floor = -0.23f;
        var models = new List<GameObject>();
        for (var k = 0; k < 3; k++)
        {
            var (x, height, rim) = podium[k];
            var top = new Vector3(x, floor + height, 0);
            BattleStage.Stage("Podium " + (k + 1), top, 0.38f, height, StageBody, rim);
            models.Add(BattleStage.Avatar("Avatar " + (k + 1), top, k switch { 1 => 10, 2 => -10, _ => 0 }, 0.8f));
        }
        if (BattleStage.View("UI/Battle/FightRank")?.GetComponent<RankController>() is { } rank) rank._avatarList = models;
    }

    private static void BuildRecord()
    {
        BattleStage.Backdrop("Sprites/Battle/lists_bg");
        BattleStage.View("UI/Battle/FightRecord");
    }
}
