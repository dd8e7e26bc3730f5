using Kiva.Engine.UI.Templates;
using _Scripts.Logic;
using Battle.Lobby;
using Common.Util;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Message;
using Message.Requests;
using Network;

namespace Battle.Result;

/// <summary>
/// The battle result page: who won, the score, the reward and both dressed avatars posed; play again in the same
/// room, a rematch, a share of the screen, following the opponent and the top-up page. The link's observers run
/// on its receive thread and only store flags and ids; the per-frame step acts on them. Whenever the page goes
/// away it tells the battle server that the user left the room.
/// </summary>
[TemplateComponent]
public sealed partial class ResultUIController : Behaviour
{
    public const string SceneName = "FightResult";
    public const string PageId = "PageId-A3932F43";
    public const string FollowedToast = "已关注~";
    public const string GameStartToast = "对局即将开始, 请稍候~";
    public const string RewardFormat = "获得: {0}dorrel";

    // Scene references.
    public Text? gumloBalance;
    public Text? plerLeftNickname;
    public Text? plerRightNickname;
    public Text? battleScoreSuc;
    public Text? battleScoreFail;
    public Text? battleResTxt;

    /// <summary>The outcome's word over the score ("胜利", "失败", "平局").</summary>
    public Text? battleResTitle;

    public Image? canvasBack;
    public GameObject? againImage;
    public GameObject? qrCode;
    public Button? follow;
    public Button? addKeshBtn;
    public Button? closeBtn;
    public Button? shareBtn;
    public Button? againBtn;
    public Button? reMatchBtn;
    public GameObject? leftUserModel;
    public GameObject? rightUserModel;
    public Sprite? sucBack;
    public Sprite? errBack;
    public Sprite? tieBack;

    private volatile bool _showAgainTips;
    private volatile bool _goToNextGame;
    private volatile bool _showGameStart;

    public bool showAgainTips => _showAgainTips;

    public bool isNeedAgain { get; private set; }

    public bool openSharePanle { get; private set; }

    public bool showFollowBtn { get; private set; } = true;

    public bool goToNextGame => _goToNextGame;

    public bool hasReceiveDorlinfo { get; private set; }

    public int balance { get; private set; }

    public PlayerData? playerLeftData { get; private set; }

    public PlayerData? playerRightData { get; private set; }

    /// <summary>The result shown now; none before a usable reply.</summary>
    public BattleResultView? Shown { get; private set; }

    private static FightDataManager Fight => FightDataManager.Instance;

    /// <summary>
    /// The user's battle uid. A page opened straight from the host, before the battle home has read it, takes the
    /// session's user, who is the same person.
    /// </summary>
    public static long LocalUid
    {
        get
        {
            var players = PlayerDataManager.Instance;
            if (players.MineUid != -1) return players.MineUid;
            return long.TryParse(players.PlayerGameConfig?.uid, out var uid) ? uid : -1;
        }
    }

    protected override void Awake() => RegisterObservers();

    protected override void Start()
    {
        CPManager.Instance.SetGameOrientation("1", null);
        CPManager.Instance.SendPvData(PageId, null);
        AttachButtons();
        againImage?.SetActive(false);
        qrCode?.SetActive(false);
        RequestBalance();
        RequestResult();
    }

    protected override void Update()
    {
        if (_showAgainTips && againImage is { ActiveSelf: false }) againImage.SetActive(true);
        foreach (var button in new[] { againBtn, reMatchBtn, shareBtn, closeBtn }) button?.GameObject.SetActive(!openSharePanle);
        qrCode?.SetActive(openSharePanle);
        follow?.GameObject.SetActive(showFollowBtn);
        if (_goToNextGame)
        {
            Debugger.Log("决战到底, 前往下一局游戏");
            _goToNextGame = false;
            SceneUtil.LoadScene(Lobby.HomeController.BattleScene);
        }
        if (_showGameStart)
        {
            _showGameStart = false;
            TopmostUIManager.Instance?.CreateToastOrientation(GameStartToast);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Debugger.Log("结算页应用程序进入后台暂停");
            return;
        }
        Debugger.Log("结算页应用程序恢复运行");
        RequestBalance();
        RequestResult();
    }

    protected override void OnDestroy()
    {
        WebSocketManager.Instance?.sendMessage(nameof(GumloBattleMessageId.GameStatusChangeReq), LobbyRequests.LeftRoom(LocalUid, Fight.roomId));
        // The ids carry on into the next battle only when both players asked for it.
        if (!(isNeedAgain && _showAgainTips)) Fight.ClearIds();
        RemoveObservers();
        _showAgainTips = false;
        isNeedAgain = false;
    }
}
