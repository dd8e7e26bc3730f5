using Kiva.Engine.UI.Templates;
using System.Collections;
using _Scripts.Logic;
using AvatarModule.Scripts.Model;
using Common.Util;
using Kiva.Engine;
using Kiva.Engine.UI;
using Message;
using Message.Requests;
using Network;

namespace Battle.Lobby;

/// <summary>
/// The battle home: the user's name, balance, picture and dancing avatar, the reconnect query once the link is up,
/// matching and its cancel, and the jump into the battle when the server has made one. The link's observers run
/// on its receive thread and only store flags and ids; this component's per-frame step acts on them.
/// </summary>
[TemplateComponent]
public sealed partial class HomeController : Behaviour
{
    public const string SceneName = "FightHome";
    public const string BattleScene = "FightBattle";
    public const string PageId = "PageId-3BEE22BF";

    /// <summary>The least balance that pays for a match.</summary>
    public const int MatchFee = 50;

    public const string LowBalanceToast = "dorrel不足~";

    // Scene references.
    public GameObject? UserModel;
    public Text? userName;
    public Text? gumloBalance;
    public Text? loadingText;
    public Image? avatarImage;
    public GameObject? matchGameObject;
    public GameObject? matchingGameObject;
    public Button? exitBtn;
    public Button? rankBtn;
    public Button? selfBtn;
    public Button? recordBtn;
    public Button? introductionBtn;
    public Button? addPlatformBtn;
    public Button? addKeshBtn;

    private volatile bool _isGaming = true;
    private volatile bool _isMatching;
    private volatile bool _hasWait935;
    private volatile bool _rematchDue;
    private UserMatchMsgRes? _userMatchRes;
    private Routine? _loadingDots;
    private bool _jumpStarted;

    /// <summary>The user is still in a game; while true the match button sends no match request.</summary>
    public bool isGaming => _isGaming;

    /// <summary>A match request is pending: the matching button shows, the matching sound loops.</summary>
    public bool isMatching => _isMatching;

    /// <summary>The creation broadcast has arrived and the jump to the battle is due.</summary>
    public bool hasWait935 => _hasWait935;

    public bool execUserReconnectMsgReq { get; private set; }

    public long startMatchTime { get; private set; }

    public int balance { get; private set; }

    public bool hasExitClick { get; private set; }

    private readonly SavedAvatar _savedAvatar = new();

    public CustomizeObject serverCustomizeObject => _savedAvatar.Description;

    /// <summary>Failed avatar requests in a row.</summary>
    public int avatarRetryCount => _savedAvatar.RetryCount;

    /// <summary>True once the transition into the battle has started; it starts once per page.</summary>
    public bool jumpStarted => _jumpStarted;

    private static FightDataManager Fight => FightDataManager.Instance;

    private static bool LinkUp => WebSocketManager.Instance is { isConnect: true };

    protected override void Awake() => RegisterObservers();

    protected override void Start()
    {
        if (!LinkUp)
        {
            Debugger.Log("首页需要长链重连");
            WebSocketManager.Instance?.startConnectWs();
        }
        CPManager.Instance.SendPvData(PageId, null);
        CPManager.Instance.SetGameOrientation("1", null);
        RequestUserInfo();
        AttachButtons();
        RequestAvatar();
        matchingGameObject?.SetActive(false);
        Debugger.Log("当前的信息" + Fight.battleId);
        Debugger.Log("当前的信息1" + PlayerDataManager.Instance.MineUid);
    }

    protected override void OnDestroy() => RemoveObservers();

    protected override void Update()
    {
        matchingGameObject?.SetActive(_isMatching);
        matchGameObject?.SetActive(!_isMatching);

        if (!execUserReconnectMsgReq && LinkUp)
        {
            Debugger.Log("执行用户进入游戏信令");
            execUserReconnectMsgReq = true;
            WebSocketManager.Instance!.sendMessage(nameof(GumloBattleMessageId.UserReconnectMsgReq), LobbyRequests.Reconnect());
        }

        if (_rematchDue)
        {
            _rematchDue = false;
            MatchAction();
        }

        JumpWhenDue();
        KeepSounds();
        ReportMatch();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (hasExitClick) return;
        if (paused)
        {
            Debugger.Log("首页应用程序进入后台暂停");
            return;
        }
        Debugger.Log("首页应用程序恢复运行");
        RequestUserInfo();
    }

    // The battle id, the user's uid, a connected link, and a rejoin or the creation broadcast: all four.
    private void JumpWhenDue()
    {
        if (_jumpStarted) return;
        if (Fight.battleId == -1 || PlayerDataManager.Instance.MineUid == -1 || !LinkUp || !(_isGaming || _hasWait935)) return;
        _jumpStarted = true;
        HomeAudioController.instance?.matchAudio?.Stop();
        _hasWait935 = false;
        void Load() => SceneUtil.LoadScene(BattleScene);
        if (SceneToggleController.instance is { } toggle) toggle.StartRoutine(toggle.Transition(Load));
        else Load();
    }

    private void KeepSounds()
    {
        var audio = HomeAudioController.instance;
        if (_isMatching)
        {
            if (audio?.matchAudio is { IsPlaying: true }) return;
            _loadingDots ??= StartRoutine(LoadingDots());
            audio?.bgmAudio?.Stop();
            if (audio?.matchAudio is { } match)
            {
                match.Loop = true;
                match.Play();
            }
            return;
        }
        if (audio?.bgmAudio is { IsPlaying: true }) return;
        StopLoadingDots();
        audio?.bgmAudio?.Play();
        audio?.matchAudio?.Stop();
    }

    private void ReportMatch()
    {
        if (Interlocked.Exchange(ref _userMatchRes, null) is not { } reply) return;
        var duration = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - startMatchTime;
        Track("ElementId-HEBEG9DH", ("type", reply.IsRobot ? "0" : "1"), ("duration", duration.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Debugger.Log("匹配时间间隔" + duration);
        startMatchTime = 0;
    }

    private IEnumerator LoadingDots()
    {
        while (true)
        {
            foreach (var dots in new[] { ".", "..", "..." })
            {
                if (loadingText is not null) loadingText.Value = dots;
                yield return new WaitForSeconds(0.5f);
            }
        }
    }

    private void StopLoadingDots()
    {
        if (_loadingDots is null) return;
        StopRoutine(_loadingDots);
        _loadingDots = null;
    }
}
