/*
 * Runs a registration page that asks for nickname, birthday and sex together and holds no answer
 * of its own. Values are read from and saved to three other step controllers through their
 * singletons, so each check sees their current state. Bind wires the page's events to the
 * handlers, and Init fills the page from those controllers. The edit handlers save each answer as
 * it is given, so the next button only checks what is stored before moving on to the tags step. A
 * page-config notification refreshes the birthday wheels while the page is open.
 */
using _Scripts.Logic.UI;
using Common.Util;
using Enums;
using Infrastructure;
using KeshULib;
using Logic.UI.Register.View;
using Observers;
using Observers.Interfaces;
using static Logic.UI.Register.Controller.RegisterProfilesController;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The one-page variant's settings page: nickname, birthday and sex asked together. The answers stay with the
/// controllers of the nickname, birthday and sex steps, so that what is saved and handed over is the same as in
/// the step-by-step flow.
/// </summary>
public sealed class RegisterUnionSettingViewController : RegisterStepController<RegisterUnionSettingViewController, RegisterUnionSettingView>
{
    public const string PageIdUnion = "PageId-A2FH238F";
    public const string NicknameClick = "ElementId-92D58E9H";
    public const string BirthClick = "ElementId-35A9EAGA";
    public const string FemaleClick = "ElementId-BD46E564";
    public const string MaleClick = "ElementId-B9A5ED6H";
    public const string NextClick = "ElementId-5DHAAEF7";
    public const string NoBirthdayToast = "请先输入生日，我们会为你保密哦";
    public const string NoSexToast = "请选择你的性别";

    private static RegisterSettingNicknameViewController Nickname => RegisterSettingNicknameViewController.Instance;
    private static RegisterSettingBirthdayViewController Birthday => RegisterSettingBirthdayViewController.Instance;
    private static RegisterChoosingSexViewController Sex => RegisterChoosingSexViewController.Instance;

    protected override string PrefabPath => RegisterUnionSettingView.PREFAB_PATH;

    protected override string PageId => PageIdUnion;

    /// <summary>
    /// Loads all three controllers before judging, so the result covers freshly loaded answers;
    /// true means this page has nothing left to ask.
    /// </summary>
    public bool LoadData()
    {
        Nickname.LoadData();
        Birthday.LoadData();
        Sex.LoadData();
        return IsComplete();
    }

    /// <summary>
    /// Stops at the first missing answer, so without a nickname the birthday refresh inside
    /// IsCompleteBirthDay does not run.
    /// </summary>
    public bool IsComplete() => IsCompleteNickname() && IsCompleteBirthDay() && IsCompleteSex();

    public bool IsCompleteNickname() => !string.IsNullOrEmpty(Nickname.Nickname);

    /// <summary>
    /// More than a query: with a valid local age limit it first calls UpdateData on the birthday
    /// controller and only then tests the date. Each part must be above zero, so year 2000, month
    /// 5, day 0 counts as missing.
    /// </summary>
    public bool IsCompleteBirthDay()
    {
        if (Birthday.IsLocalAgeLimitValid()) Birthday.UpdateData();
        return Birthday.Year > 0 && Birthday.Month > 0 && Birthday.Day > 0;
    }

    public bool IsCompleteSex() => Sex.sex != SexEnum.Unknown;

    protected override void Bind(RegisterUnionSettingView opened)
    {
        opened.onVaueChangedHandler = OnVaueChangedHandler;
        opened.onEndEditHandler = OnEndEditHandler;
        opened.onClearInputHandler = OnClearInputHandler;
        opened.onClickBirthButtonHandler = OnClickBirthButtonHandler;
        opened.onDateValueFinishedHandler = OnDateValueFinishedHandler;
        opened.onSexToggleHandler = OnSexToggleHandler;
        opened.onBackButtonHandler = OnBackButtonHandler;
        opened.onNextButtonHandler = OnNextButtonHandler;
        // Once only, however often the page is made.
        Facade.Instance?.RemoveObserver(nameof(NotifactionMessage.GetRegisterPageConfigMsg), OnGetRegisterPageConfigHandler);
        Facade.Instance?.RegisterObserver(nameof(NotifactionMessage.GetRegisterPageConfigMsg), OnGetRegisterPageConfigHandler);
    }

    protected override void Init(RegisterUnionSettingView opened)
    {
        // UpdateData comes before the reads, since InitBirthData and InitView both take the date
        // from the controller. Without a valid age limit the wheels wait for
        // OnGetRegisterPageConfigHandler, while InitView still runs with the stored values.
        if (Birthday.IsLocalAgeLimitValid())
        {
            Birthday.UpdateData();
            InitBirthData();
        }
        opened.InitView(Nickname.Nickname, Birthday.Year, Birthday.Month, Birthday.Day, Sex.sex);
    }

    public void InitBirthData() => View?.InitBirthData(Birthday.Year, Birthday.Month, Birthday.Day, Birthday.MINAge, Birthday.MAXAge,
        Birthday.NowYear, Birthday.NowMonth, Birthday.NowDay);

    public void OpenNextView() => SwitchTo(ViewId.RegisterTags);

    /// <summary>Cuts the text to the display length and writes it back without a change event.</summary>
    public void OnVaueChangedHandler(string text, int limit)
    {
        // Only the display changes here; the nickname is stored when editing ends, in
        // OnEndEditHandler.
        var (_, kept) = StringUtil.SubStringText(text, limit);
        View?.UpdateNicknameUI(kept);
    }

    public void OnEndEditHandler(string text)
    {
        // Saved before the check, which takes no text and so relies on what the controller holds.
        // The check's result is ignored here because OnNextButtonHandler asks again and blocks on
        // it.
        Nickname.SaveData(text.Trim());
        Nickname.CheckNickNameHasSpecialSymbol(true);
        SendClick(NicknameClick, PageIdUnion);
    }

    public void OnClearInputHandler()
    {
        View?.UpdateNicknameUI(string.Empty);
        // Takes the end-of-edit path so that the empty nickname is stored too, which also sends
        // the nickname click.
        OnEndEditHandler(string.Empty);
    }

    public void OnClickBirthButtonHandler() => SendClick(BirthClick, PageIdUnion);

    public void OnDateValueFinishedHandler(int year, int month, int day) => Birthday.SaveData(year, month, day);

    public void OnSexToggleHandler(SexEnum chosen)
    {
        // Has to compare before SaveData replaces the stored sex. Choosing Female while Female is
        // stored neither sends a click nor saves.
        if (chosen == Sex.sex) return;
        SendClick(chosen == SexEnum.Female ? FemaleClick : MaleClick, PageIdUnion);
        Sex.SaveData(chosen);
    }

    public override void OnBackButtonHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterStart);
    }

    /// <summary>Nickname, its characters, birthday and sex are checked in that order; the first that fails says so.</summary>
    public override void OnNextButtonHandler()
    {
        if (View is not { } shown) return;
        if (!IsCompleteNickname())
        {
            TopmostUIManager.Instance?.CreateToast(RegisterSettingNicknameViewController.EmptyToast);
            shown.TouchOpenNicknameKeyboard();
            return;
        }
        // True means special symbols were found, which ends the press before the birthday is
        // looked at.
        if (Nickname.CheckNickNameHasSpecialSymbol(true)) return;
        if (!IsCompleteBirthDay())
        {
            TopmostUIManager.Instance?.CreateToast(NoBirthdayToast);
            shown.ShowOrHideBirthScrollView(true);
            return;
        }
        if (!IsCompleteSex())
        {
            TopmostUIManager.Instance?.CreateToast(NoSexToast);
            return;
        }
        // Asked only after the checks have passed, so an incomplete page does not begin leaving
        // and the user can correct it and press again. The click below is likewise sent only for a
        // press that gets through.
        if (!BeginLeaving()) return;
        OpenNextView();
        SendClick(NextClick, PageIdUnion);
    }

    /// <summary>The age window arrived: the wheels of an open page take it.</summary>
    public bool OnGetRegisterPageConfigHandler(INotification note)
    {
        // The pattern also fails for a null View, so a missing page and one already leaving are
        // both skipped. The note is not read; the limits come from the birthday controller.
        if (View is { IsLeavingPage: false }) InitBirthData();
        return true;
    }
}
