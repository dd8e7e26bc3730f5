using Kiva.Engine;

namespace Battle.Fight;

/// <summary>The battle scene: its template holds everything, the fighters make their avatars when they wake.</summary>
public static class FightScene
{
    public const string Template = "Scenes/Battle/FightBattle";

    public static void Register(GameEngine engine) => engine.Scenes.RegisterTemplate(BattleController.SceneName, Template);
}
