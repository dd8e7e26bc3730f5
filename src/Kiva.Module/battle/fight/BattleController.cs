/*
 * Holds the battle's shared state and its lifecycle. Start saves what it replaces, fills in the
 * ids and calls DoSocket, which registers the observers and queries the battle. The answer leads
 * to StartGame, at once on a rejoin or else after the start broadcast, and only then does Update
 * accept touches. OnDestroy removes the observers and restores the gravity. The throw and aim
 * methods serve both the server's messages and the robot.
 */
using System.Numerics;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Message;
using Message.Requests;
using Network;

namespace Battle.Fight;

/// <summary>
/// The battle scene's root: the only observer of the battle link here. It hands each received message to the
/// main thread, turns the drag into aiming and attack requests, applies the server's echoes and broadcasts to the
/// two fighters, shows the outcome and loads the result page, runs the quit's fallback, and keeps the battle's
/// gravity for the scene's lifetime.
/// </summary>
[TemplateComponent]
public sealed partial class BattleController : Behaviour
{
    public const string SceneName = "FightBattle";
    public const string ResultScene = "FightResult";
    public const string HomeScene = "FightHome";
    public const string PageId = "PageId-4H383FC2";
    public const string HomePageId = "PageId-3BEE22BF";

    /// <summary>
    /// Set in Start and cleared in OnDestroy, so it is null outside the battle; the quit dialog
    /// reaches the battle through it.
    /// </summary>
    public static BattleController? instance;

    public BattleAvatarController? avatarLeft;
    public BattleAvatarController? avatarRight;
    public BattleRobotController? robotController;
    public GameObject? battleResult;
    public Sprite? battleResultWinSprite;
    public Sprite? battleResultFailSprite;
    public Sprite? battleResultDrawSprite;
    public LineRenderer? _lineRenderer;
    public Camera? _mainCamera;

    /// <summary>
    /// The distances are in the units of touch positions, the angle in degrees from +x.
    /// </summary>
    public float _minTouchDistance = 120;
    public float _maxTouchDistance = 300;
    public float maxThrowAngle = 60;
    public Vector3 newGravity = new(0, -5.5f, 0);

    public bool _isTouching;
    public Vector2 _touchStartPoint;
    public Vector2 _touchEndPoint;
    public float _touchDistance;
    public Vector2 _touchDirection;
    public float _touchVelocity;

    public bool isRobotGame;
    /// <summary>
    /// The gate for touches: Update ignores them until StartGame sets this, and again once
    /// OnBattleEnd clears it.
    /// </summary>
    public bool isGameBegining;
    /// <summary>
    /// Decides whose message it is: operations and height changes with this uid go to the left
    /// fighter, others to the right.
    /// </summary>
    public long leftUid;
    public long battleId;
    /// <summary>
    /// Goes out with aim and attack requests and advances by one per move and per release;
    /// ResetState leaves it alone.
    /// </summary>
    public long clientSeqId;
    public string propUniqueIdLeft = string.Empty;
    public string propUniqueIdRight = string.Empty;
    public BattleConfig? battleConfig;
    /// <summary>
    /// Taken from the latest operation broadcast; the robot builds its throw ids from it, so prop 7
    /// at frame 120 gives "7_120".
    /// </summary>
    public long frameNum;

    private SynchronizationContext? _mainThreadContext;
    private Vector3 _defaultGravity;
    private Routine? _forceQuitCoroutine;

    protected override void Start()
    {
        Debugger.Log("screen dpi" + Screen.Dpi);
        ResetState();
        CPManager.Instance.SendPvData(PageId, new Dictionary<string, string> { ["type"] = FightDataManager.Instance.startReMatch ? "1" : "0" });
        // Cleared only after the page view has read it, so a rematch is reported once.
        FightDataManager.Instance.startReMatch = false;
        // Gravity is global to the physics, so the old value must be saved before it is replaced;
        // OnDestroy puts it back.
        _defaultGravity = Physics.Gravity;
        Physics.Gravity = newGravity;
        // Must be set before DoSocket, because the observers capture it when they are registered.
        _mainThreadContext = SynchronizationContext.Current ?? OneThreadSynchronizationContext.Instance;
        instance = this;
        leftUid = PlayerDataManager.Instance.MineUid;
        battleId = FightDataManager.Instance.battleId;
        if (avatarLeft is not null) avatarLeft.isLeft = true;
        DoSocket();
    }

    protected override void OnDestroy()
    {
        Debugger.Log("触发destroy");
        BattleAudioController.instance?._bgmAudio?.Pause();
        RemoveObservers();
        Physics.Gravity = _defaultGravity;
        ResetState();
        // A newer controller may already have taken the place; its reference must survive this
        // one's teardown.
        if (instance == this) instance = null;
    }

    /// <summary>Registers the seven observers, then asks for the battle's data.</summary>
    public void DoSocket()
    {
        // Registered before the query is sent, so that the answer cannot arrive with nobody
        // listening.
        RegisterObservers();
        Send(nameof(GumloBattleMessageId.BattleDataQueryRequest), BattleRequests.DataQuery(leftUid));
    }

    public void StartGame()
    {
        isGameBegining = true;
        avatarLeft?.StartPrepareThrow();
        avatarRight?.StartPrepareThrow();
        Track("ElementId-9B97C765", PageId, ("type", GameType));
    }

    /// <summary>The fighter of <paramref name="side"/> throws; its projectile id is kept for hit reports.</summary>
    public void DoThrow(Side side, float velocity, Vector3 direction, string propUniqueId)
    {
        Fighter(side)?.DoThrow(velocity, direction);
        // The id is stored even when that side has no fighter; each throw overwrites the previous
        // id of its side.
        if (side == Side.Left) propUniqueIdLeft = propUniqueId;
        else propUniqueIdRight = propUniqueId;
    }

    /// <summary>The aim of the fighter of <paramref name="side"/>.</summary>
    public void OnThrowAiming(Side side, float velocity, Vector3 direction) => Fighter(side)?.OnThrowAniming(velocity, direction);

    public void StartRobot() => robotController?.StartRobot();

    public void StopRobot() => robotController?.StopRobot();

    private BattleAvatarController? Fighter(Side side) => side == Side.Left ? avatarLeft : avatarRight;

    /// <summary>
    /// Right only once OnBattleData has set isRobotGame; until then it reads as a game between
    /// people.
    /// </summary>
    private string GameType => isRobotGame ? "0" : "1";

    /// <summary>
    /// Runs at both ends of the scene's life. The uid, battle id, sequence number and projectile
    /// ids are not touched.
    /// </summary>
    private void ResetState()
    {
        isRobotGame = false;
        isGameBegining = false;
        _isTouching = false;
        _touchStartPoint = _touchEndPoint = Vector2.Zero;
        _touchDistance = 0;
        _touchDirection = Vector2.Zero;
        _touchVelocity = 0;
        // At teardown the result object may already be destroyed, so it is checked before use.
        if (battleResult.Alive()) battleResult!.SetActive(false);
    }

    /// <summary>
    /// Without a socket manager the message is dropped silently; nothing is queued or retried.
    /// </summary>
    private static void Send(string name, Google.Protobuf.IMessage message) => WebSocketManager.Instance?.sendMessage(name, message);

    private static void Track(string element, string page, params (string Key, string Value)[] extra) =>
        CPManager.Instance.SendBIData(element, page, extra.ToDictionary(e => e.Key, e => e.Value));
}
