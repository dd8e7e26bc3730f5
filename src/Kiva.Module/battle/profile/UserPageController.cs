using System.Collections;
using System.Globalization;
using System.Text.Json;
using _Scripts.Logic;
using Battle.Lobby;
using Battle.Share;
using Common.Util;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Net.Http;

namespace Battle.Profile;

/// <summary>
/// The battle profile page: the user's battle card (counts, win rates, rank, up to six items and six tags), the
/// dressed avatar dancing, and a share that stores a picture of the screen, with the QR code in place of the
/// buttons, as a PNG file and hands it to the host's share sheet.
/// </summary>
[TemplateComponent]
public sealed partial class UserPageController : Behaviour
{
    public const string SceneName = "FightUserPage";

    /// <summary>The name under which the host's view id opens the page.</summary>
    public const string HostSceneName = "BattleUserPage";

    public const string PageId = "PageId-6F858DAE";

    // Scene references.
    public GameObject? UserModel;
    public Sprite? R;
    public Sprite? SR;
    public Sprite? SSR;
    public Text? battleCount;
    public Text? winPercentage;
    public Text? rankCountName;
    public Text? rankCount;
    public Text? curBattleCountName;
    public Text? curBattleCount;
    public Text? curWinPercentageName;
    public Text? curWinPercentage;
    public Text? nickName;
    public Button? closeBtn;
    public Button? shareButton;
    public RectTransform? imagePrefab;
    public RectTransform? GumloGridLayout;
    public RectTransform? tagPrefab;
    public RectTransform? TagGridLayout;
    public GameObject? qrCode;

    private readonly SavedAvatar _savedAvatar = new();

    public bool openSharePanle { get; private set; }

    public AvatarModule.Scripts.Model.CustomizeObject serverCustomizeObject => _savedAvatar.Description;

    /// <summary>Failed avatar requests in a row.</summary>
    public int _updateAvatarRetryNum => _savedAvatar.RetryCount;

    /// <summary>The rig of the avatar, taken when the avatar arrives.</summary>
    public AvatarModule.Scripts.EquipmentManager? _equipmentManager { get; private set; }

    /// <summary>The dance the avatar was given; none before it arrived.</summary>
    public string? Dance { get; private set; }

    /// <summary>The local time that names a screenshot; the wall clock unless set (a copied page drops it).</summary>
    public Func<DateTime>? Now { get; set; }

    /// <summary>The file the last share wrote.</summary>
    public string? LastScreenshot { get; private set; }

    protected override void Start()
    {
        CPManager.Instance.SetGameOrientation("1", null);
        imagePrefab?.GameObject.SetActive(false);
        tagPrefab?.GameObject.SetActive(false);
        Mapi.getFightUserPage(OnCard);
        RequestAvatar();
        shareButton?.OnClick.AddListener(OnShare);
        closeBtn?.OnClick.AddListener(OnClose);
        CPManager.Instance.SendPvData(PageId, null);
    }

    protected override void Update()
    {
        shareButton?.GameObject.SetActive(!openSharePanle);
        closeBtn?.GameObject.SetActive(!openSharePanle);
        qrCode?.SetActive(openSharePanle);
    }

    protected override void OnDestroy()
    {
        shareButton?.OnClick.RemoveListener(OnShare);
        closeBtn?.OnClick.RemoveListener(OnClose);
    }

    public void OnClose() => SceneUtil.LoadScene(Lobby.HomeController.SceneName);

    public void OnShare()
    {
        openSharePanle = true;
        DelayedFunction(BattleShare.CaptureDelay, () =>
        {
            CPManager.Instance.SendBIData("ElementId-BF5E8AH4", Result.ResultUIController.PageId, new() { ["type"] = "2" });
            var picture = CaptureScreen();
            LastScreenshot = Path.Combine(App.PersistentDataPath, ScreenshotName(Now?.Invoke() ?? DateTime.Now));
            WriteScreenshot(LastScreenshot, picture.EncodeToPng());
            CPManager.Instance.Share(ConvertToBase64(picture));
            DelayedFunction(BattleShare.ShownAfterCapture, () => openSharePanle = false);
        });
    }

    /// <summary>"screenshot_" and the local time as yyyy-MM-dd_HH-mm-ss, ".png".</summary>
    public static string ScreenshotName(DateTime localTime) =>
        "screenshot_" + localTime.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    public static Texture2D CaptureScreen() => BattleShare.CaptureScreen();

    public static string ConvertToBase64(Texture2D picture) => BattleShare.ConvertToBase64(picture);

    public void DelayedFunction(float seconds, Action action) => StartRoutine(Delayed(seconds, action));

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    // A file that cannot be written is logged; the share goes on with the picture.
    private static void WriteScreenshot(string path, byte[] png)
    {
        try
        {
            File.WriteAllBytes(path, png);
            Debugger.Log("截图保存至" + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The screenshot could not be written to " + path + ": " + e.Message);
        }
    }

    private void RequestAvatar() => _savedAvatar.Request(description =>
    {
        if (!IsAlive || !UserModel.Alive()) return;
        _equipmentManager = AvatarDress.Rig(UserModel!);
        AvatarDress.Wear(UserModel!, description);
        Dance = AvatarDress.RandomDance();
        AvatarDress.Dance(UserModel!, Dance);
    });
}
