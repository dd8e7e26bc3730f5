using Kiva.Engine;

namespace Battle.Lobby;

/// <summary>The avatars of the landscape battle pages, made at their scene's avatar spawn points.</summary>
public static class BattleStage
{
    /// <summary>The layer only the backdrop camera draws (behind the 3D camera, which keeps its picture).</summary>
    public const int BackdropLayer = 6;

    public const string AvatarModelPath = "Prefabs/Model/AvatarFight";

    /// <summary>Puts an avatar model on every avatar spot; the spots stay empty while no avatar model is built in.</summary>
    public static void PlaceAvatars()
    {
        if (Resources.Load<GameObject>(AvatarModelPath) is not { } template) return;
        foreach (var spot in SpawnPoint.Of("avatar"))
        {
            var model = EngineObject.Instantiate(template, spot.Transform);
            model.Name = "Model";
            foreach (var t in model.Transform.SelfAndDescendants()) t.GameObject.Layer = spot.GameObject.Layer;
        }
    }
}
