using System.Numerics;
using _Scripts.Logic.UI;
using Battle.Fight;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Kiva.TestSupport;
using Message;
using Network;
using Observers;

namespace Kiva.Module.Tests.battle.fight;

/// <summary>
/// The battle scene from its template on a headless engine (one frame = 1/30 s, physics in sub-steps), with the
/// hub and the main-thread pump but without a battle link: requests and hit reports only raise the operation
/// number. Players are set as the battle data would set them, or the link's notifications are published.
/// </summary>
public sealed class FightStage : IDisposable
{
    public const long Me = 100001;
    public const long Opponent = 100002;

    public FightStage()
    {
        // No host here: requests to it are logged as unsent, never given to a host of an earlier test.
        NativeBridge.NativeDataManager.Instance.ForgetPlatform();
        ModuleTemplateTypes.Register();
        FightScene.Register(T.Engine);
        T.Engine.Scenes.Register(BattleController.HomeScene, _ => { });
        T.Engine.Scenes.Register(BattleController.ResultScene, _ => { });
        T.Engine.Scenes.Register("Boot", _ =>
        {
            var hub = new GameObject("Facade");
            hub.AddComponent<Facade>();
            var pump = new GameObject("NetworkManager");
            pump.AddComponent<NetworkManager>();
            EngineObject.DontDestroyOnLoad(hub);
            EngineObject.DontDestroyOnLoad(pump);
        });
        T.Engine.Scenes.Load("Boot");
        T.Step();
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

    public string Scene => T.Engine.Scenes.Active.Name;

    /// <summary>Presses at <paramref name="from"/>, moves evenly to <paramref name="to"/> over <paramref name="frames"/> frames and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6)
    {
        var input = T.Input;
        input.MousePosition = from;
        input.SetButton(0, true);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            input.MousePosition = Vector2.Lerp(from, to, i / (float)frames);
            Step();
        }
        input.SetButton(0, false);
        Step();
    }

    /// <summary>Publishes a battle message on the hub as the link does when its frame arrives.</summary>
    public void Receive(GumloBattleMessageId id, Google.Protobuf.IMessage message) =>
        Facade.Instance!.SendNotification(id.ToString(), new MemoryStream(Google.Protobuf.MessageExtensions.ToByteArray(message)));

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
