using System.Numerics;
using _Scripts.Logic.UI;
using Battle.Fight;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Kiva.TestSupport;
using Message;

namespace Kiva.Module.Tests.battle.fight;

/// <summary>
/// The battle scene from its template on a headless engine (one frame = 1/30 s, physics in sub-steps), without a
/// battle link: hit reports only raise the operation number. Players are set as the battle data would set them.
/// </summary>
public sealed class FightStage : IDisposable
{
    public const long Me = 100001;
    public const long Opponent = 100002;

    public FightStage()
    {
        ModuleTemplateTypes.Register();
        FightScene.Register(T.Engine);
        T.Engine.Scenes.Load(BattleController.SceneName);
        T.Step(2);
        Battle = EngineObject.FindObjectOfType<BattleController>()!;
        Left = Battle.avatarLeft!;
        Right = Battle.avatarRight!;
        Battle.leftUid = Me;
        Battle.battleConfig = new BattleConfig { Damage10 = 50, Damage40 = 30, Damage80 = 20 };
    }

    public ModuleTestEngine T { get; } = new(resourcesDir: HostedModule.ModuleResources);

    public BattleController Battle { get; }

    public BattleAvatarController Left { get; }

    public BattleAvatarController Right { get; }

    public void Step(int frames = 1) => T.Step(frames);

    public void Seconds(float seconds) => T.Step((int)MathF.Ceiling(seconds * 30 - 1e-3f));

    public static GumloProp Prop(long id, long cd = 0, long damage = 0, long speed = 0) =>
        new() { PropId = id, GumloId = id, Cd = cd, Damage = damage, Speed = speed, Grade = "1" };

    public static PlayerBattleData Player(long uid, int height = 200, params GumloProp[] props)
    {
        var p = new PlayerBattleData { Uid = uid, Nickname = "玩家" + uid, Hp = 400, Lives = 3, Height = height };
        p.Props.Add(props.Length > 0 ? props : [Prop(1)]);
        return p;
    }

    /// <summary>Both sides set, their first projectiles in hand, the battle running.</summary>
    public void Start(PlayerBattleData? left = null, PlayerBattleData? right = null)
    {
        Left.SetPlayer(left ?? Player(Me));
        Right.SetPlayer(right ?? Player(Opponent));
        Step();
        Battle.StartGame();
        Step();
    }

    /// <summary>A free projectile of the template for <paramref name="propId"/>, launched from a point by a thrower.</summary>
    public BattleGumloController Launch(long propId, Vector3 from, Vector3 force, long thrower)
    {
        var template = Left.gumloTemplates.First(t => t.id == propId);
        var copy = EngineObject.Instantiate(template.GameObject);
        copy.SetActive(true);
        copy.Transform.Position = from;
        var projectile = copy.GetComponent<BattleGumloController>()!;
        projectile.DoThrow(copy, force, thrower);
        return projectile;
    }

    public void Dispose() => T.Dispose();
}
