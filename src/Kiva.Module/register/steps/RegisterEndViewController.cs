using _Scripts.Logic.Config;
using AvatarModule.Scripts;
using _Scripts.Logic.UI;
using Kiva.Engine;
using Logic.Applications;
using Logic.Helper;
using Logic.UI.Register.View;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The end card: the registration number and date fixed at its first opening, the stickers of the chosen tags,
/// the preview of the first avatar (in the suit the app server picks from the answers) and the hand-over of
/// answers, avatar and snapshot to the host.
/// </summary>
public sealed partial class RegisterEndViewController : RegisterStepController<RegisterEndViewController, RegisterEndView>
{
    public const string PageIdEnd = "PageId-7AE67634";
    public const string RandActionClick = "ElementId-FDE693CE";
    public const string EditClick = "ElementId-5D84AABC";
    public const string FinishClick = "ElementId-HA65CHD4";
    public const int MinRegisterNo = 300;
    public const int MaxRegisterNo = 9999;

    public long RegisterTimeStamp { get; private set; }

    public long RegisterNo { get; private set; }

    /// <summary>The device's clock; tests put a time of their own here.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    protected override string PrefabPath => RegisterEndView.PREFAB_PATH;

    protected override string PageId => PageIdEnd;

    private static bool BackFromWardrobe => Global.Instance.preSceneName == ChangeOutfitController.SceneName;

    public void LoadData()
    {
        var end = RegisterProfilesController.Instance.GetRegisterEndData();
        RegisterTimeStamp = end.registerTimeStamp;
        RegisterNo = end.registerNo;
    }

    /// <summary>The card's date and number are made once and kept in the answers until they are cleared.</summary>
    protected override void BeforeOpen()
    {
        if (RegisterTimeStamp != 0 && RegisterNo != 0) return;
        RegisterTimeStamp = DateTimeHelper.ToUnixTimestamp(Now());
        RegisterNo = Random.Shared.Next(MinRegisterNo, MaxRegisterNo + 1);
        RegisterProfilesController.Instance.SaveRegisterEndData(RegisterTimeStamp, RegisterNo);
    }

    protected override void Bind(RegisterEndView opened)
    {
        opened.onBackButtonHandler = OnBackButtonHandler;
        opened.onRandActionButtonHandler = OnRandActionButtonHandler;
        opened.onGoEditAvatarButtonHandler = OnGoEditAvatarButtonHandler;
        opened.onGoMakeFriendsButtonHandler = OnGoMakeFriendsButtonHandler;
        opened.onLeaveViewHandler = () => preview?.SetDrawing(false);
        view = opened;
        InitAvatarGo();
    }

    protected override void Init(RegisterEndView opened)
    {
        preview?.SetDrawing(true);
        handingOver = false;
        opened.InitView(RegisterSettingNicknameViewController.Instance.Nickname, CardDate(RegisterTimeStamp),
            RegisterNo.ToString(System.Globalization.CultureInfo.InvariantCulture), RegisterChoosingTagsViewController.Instance.LocalMemberIds);
        if (BackFromWardrobe) return;
        GlobalConfig.LoadAvatarEquipAndActionConfig((ok, msg) =>
        {
            if (ok) Log.Info("get config success");
            else Log.Error("GetConfig failed: " + msg);
        });
    }

    /// <summary>The stored time turned back into a date on the same clock, as "yyyy.MM.dd".</summary>
    public static string CardDate(long timeStamp) =>
        DateTimeHelper.ToDateTime(DateTime.Now, timeStamp).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture).Replace("-", ".");

    public override void OnBackButtonHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterNickname);
    }

    /// <summary>The end card hands over to the host; there is no step after it.</summary>
    public override void OnNextButtonHandler()
    {
    }
}
