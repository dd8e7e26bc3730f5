using System.Collections;
using System.Numerics;
using Battle.Lobby;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Logic.UI.Fight.Action;
using Message;

namespace Battle.Fight;

/// <summary>
/// One of the two fighters: its avatar dressed from the player's outfit text (never with its charm), standing at
/// the height the server gives, a projectile of the current prop in hand, the aim pose and (for the local
/// fighter) the aim preview, the throw, and what a hit does: sound, damage number, hit clip and the report.
/// </summary>
[TemplateComponent]
public sealed partial class BattleAvatarController : Behaviour
{
    public const string AvatarModelPath = "Prefabs/Model/AvatarFight";

    /// <summary>Heights move the fighter at this many scene units per second.</summary>
    public const float HeightSpeed = 0.8f;

    public List<BattleGumloController> gumloTemplates = [];
    public GameObject? hand;
    public Text? hurtValueText;
    public GameObject? avatarCollider;
    public GameObject? avatar;
    public GumloInfoController? gumloInfo;
    public BattleUserInfoController? playerInfo;
    public Transform? throwPoint;

    /// <summary>Where the avatar model is made when the scene gives none, and the bone of its throwing hand.</summary>
    public Transform? avatarSpot;
    public string handBone = "Hand.R";

    public BattleGumloController? currentGumloTemplate;
    public BattleGumloController? handGumlo;
    public long uid;
    public bool isLeft;
    public FightActionController? actionController;
    public ThrowStatus throwStatus = ThrowStatus.UnCreated;
    public float velocity;

    private EquipmentManager? Rig => avatar?.GetComponent<EquipmentManager>();

    private Animator? RigAnimator => Rig?.playAnimationComp?.animator;

    private static BattleController? Battle => BattleController.instance;

    protected override void Awake()
    {
        if (avatar is null && avatarSpot is not null && Resources.Load<GameObject>(AvatarModelPath) is { } template)
        {
            avatar = EngineObject.Instantiate(template, avatarSpot);
            avatar.Name = "Avatar";
            foreach (var t in avatar.Transform.SelfAndDescendants()) t.GameObject.Layer = avatarSpot.GameObject.Layer;
        }
        if (hand is null && avatar is not null) hand = FindDeep(avatar.Transform, handBone)?.GameObject;
    }

    protected override void Start()
    {
        velocity = 0;
        actionController = new FightActionController(avatar, this);
    }

    protected override void LateUpdate()
    {
        if (handGumlo.Alive() && hand is not null && throwStatus != ThrowStatus.Throwed)
            handGumlo!.Transform.Position = hand.Transform.Position;
    }

    public void SetPlayer(PlayerBattleData player)
    {
        playerInfo?.SetPlayerInfo(player);
        uid = player.Uid;
        if (gumloInfo is not null) gumloInfo.gumloDataList = [.. player.Props];
        LoadDress(player.Avatar3D);
        StartRoutine(UpdateAvatarPosition(player.Height, null));
        SetGumloInfo(true);
    }

    /// <summary>Hit points and lives as a later snapshot gives them.</summary>
    public void UpdatePlayer(Message.Reading.FighterStatus player)
    {
        playerInfo?.SetBlood(player.Hp);
        playerInfo?.SetHeart(player.Lives);
    }

    /// <summary>
    /// Dresses the avatar from a peer's outfit text without its charm. Text that is not a JSON object of the
    /// seven slots leaves the avatar in what it wears, with a log.
    /// </summary>
    public void LoadDress(string? dress)
    {
        if (dress is null || avatar is null) return;
        if (ReadDress(dress, out var error) is not { } description)
        {
            Debugger.LogWarning("the fighter keeps its outfit, the outfit text is not whole: " + error);
            return;
        }
        AvatarDress.Wear(avatar, description);
        RigAnimator?.Play(AvatarDress.Idle);
    }

    /// <summary>The description an outfit text gives, its charm taken off; none when a slot is missing or unreadable.</summary>
    public static CustomizeObject? ReadDress(string dress, out string? error)
    {
        var map = AvatarDress.Parse(dress) is { } json && AvatarDress.Read(json) is { } slots
            ? new Dictionary<string, string>(slots, StringComparer.Ordinal) { ["CharmSlot"] = "0" }
            : null;
        var description = new CustomizeObject();
        return description.TryConvertFromJsonData(map, out error) ? description : null;
    }

    /// <summary>The prop turn moves on and its cool-down starts, except while the fighter is hit.</summary>
    public void SetGumloInfo(bool isStart)
    {
        if (throwStatus == ThrowStatus.Collide || gumloInfo is null) return;
        gumloInfo.getGumloData();
        gumloInfo.Begin(isStart);
    }

    /// <summary>Moves the fighter in a straight line to the stand height's place, at <see cref="HeightSpeed"/>.</summary>
    public IEnumerator UpdateAvatarPosition(int height, System.Action? callback)
    {
        var start = Transform.Position;
        var target = start with { Y = height * 0.5f / 100f - 1f };
        var journey = Vector3.Distance(start, target);
        var startTime = Time.Now;
        var covered = 0f;
        while (covered < journey)
        {
            var fraction = (Time.Now - startTime) * HeightSpeed / journey;
            Transform.Position = start + (target - start) * MathF.Min(fraction, 1f);
            covered = fraction * journey;
            yield return null;
        }
        callback?.Invoke();
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        foreach (var t in root.SelfAndDescendants())
            if (t.Name == name) return t;
        return null;
    }
}
