/*
 * Collects nickname, birthday and sex on one page and reports each through its own handler.
 * InitView fills the page, while InitBirthData brings the age window that the wheels need before
 * they can show a date. Two dates exist side by side: the fields hold the one last given or
 * confirmed, and the wheels hold the one being picked. Opening the popup copies the first into the
 * wheels, and OK copies the wheels back and reports them.
 */
using Common.Util;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Logic.UI.Register.Controller;
using static Logic.UI.Register.Controller.RegisterProfilesController;

namespace Logic.UI.Register.View;

/// <summary>
/// The one-page variant's settings page: the nickname input with its clear button, the birthday row that opens a
/// popup of three wheels, and the two sex toggles. It keeps no answers: it shows what it is given and reports
/// what the user does.
/// </summary>
[TemplateComponent]
public sealed class RegisterUnionSettingView : RegisterBaseView
{
    public new const int Step = 2;
    public const string PREFAB_PATH = "Prefabs/Register/register_union_setting_view";
    public const int EmptyStartPickerFlag = BirthdayWheels.EmptyStartPickerFlag;
    public const int EmptyEndPickerFlag = BirthdayWheels.EmptyEndPickerFlag;
    /// <summary>
    /// The chosen toggle grows to 1.04 and shrinks back, 0.25 seconds each way, half a second in
    /// all.
    /// </summary>
    public const float PulseScale = 1.04f;
    public const float PulseSeconds = 0.25f;

    public int textLimit = 20;
    public InputField? nicknameInputField;
    public Button? clearButton;
    public Button? nextButton;
    public Button? birthButton;
    public GameObject? birthScrollViewRoot;
    public Button? birthOkButton;
    public Button? birthCancelButton;
    public Button? birthTouchHideButton;
    public LoopListView? loopListViewYear;
    public LoopListView? loopListViewMonth;
    public LoopListView? loopListViewDay;
    public ToggleGroup? sexToggleGroup;
    public Toggle? maleToggle;
    public Toggle? femaleToggle;
    public Text? birthInfoText;
    public Text? birthHintText;
    public Text? zodiacText;

    public Action<string, int>? onVaueChangedHandler;
    public Action<string>? onEndEditHandler;
    public Action? onClickBirthButtonHandler;
    public Action<int, int, int>? onDateValueFinishedHandler;
    public Action<SexEnum>? onSexToggleHandler;

    private BirthdayWheels? wheels;
    /// <summary>
    /// The date last given or confirmed. Turning the wheels does not touch it, so cancelling the
    /// popup needs no undo.
    /// </summary>
    private int year = 2002, month = 6, day = 15;
    private bool started, dataReceived;

    /// <summary>
    /// Created on first use from the three list fields, so they must be assigned by then. No
    /// handler is set for a finished day, as no other wheel depends on it.
    /// </summary>
    private BirthdayWheels Wheels => wheels ??= new BirthdayWheels(loopListViewYear, loopListViewMonth, loopListViewDay)
    {
        // Only the sign inside the popup follows a snap; the date is taken when the user confirms it.
        SnapChanged = yearWheel =>
        {
            // The flag is true for the year wheel, which has no effect on the zodiac sign.
            if (!yearWheel) UpdateZodiac();
        },
        YearFinished = () =>
        {
            // Months come before days because the day count follows from year and month: going
            // from a leap year to a common one takes 29 February away.
            wheels!.CheckMonths();
            wheels.CheckDays();
        },
        MonthFinished = () => wheels!.CheckDays(),
    };

    /// <summary>The date on the wheels.</summary>
    public (int Year, int Month, int Day) WheelDate => (Wheels.Year, Wheels.Month, Wheels.Day);

    public BirthdayWindow Window => Wheels.Window;

    /// <summary>
    /// A missing popup root counts as not shown.
    /// </summary>
    public bool IsBirthPopupShown => birthScrollViewRoot is { ActiveSelf: true };

    protected override void Start()
    {
        base.Start();
        started = true;
        ShowOrHideBirthScrollView(false);
        if (nicknameInputField is { } input)
        {
            // Set to 0 so that the change handler alone does the cutting, using the textLimit it
            // is given.
            input.CharacterLimit = 0;
            input.OnValueChanged.AddListener(_ => OnValueChanged());
            input.OnEndEdit.AddListener(_ => onEndEditHandler?.Invoke(input.Text));
        }
        clearButton?.OnClick.AddListener(() => onClearInputHandler?.Invoke());
        BindNextButton(nextButton);
        birthButton?.OnClick.AddListener(() =>
        {
            // Opening first loads the wheels, or offers the reload page, and only then is the
            // click reported.
            ShowOrHideBirthScrollView(true);
            onClickBirthButtonHandler?.Invoke();
        });
        birthOkButton?.OnClick.AddListener(OnBirthOk);
        birthCancelButton?.OnClick.AddListener(() => ShowOrHideBirthScrollView(false));
        birthTouchHideButton?.OnClick.AddListener(() => ShowOrHideBirthScrollView(false));
        // InitView may have filled in a nickname before Start; the keyboard opens by itself only
        // when the field is still empty.
        if (string.IsNullOrEmpty(nicknameInputField?.Text)) TouchOpenNicknameKeyboard();
        else if (birthHintText is { GameObject.ActiveSelf: true }) ShowOrHideClearButton();
    }

    protected override void LateUpdate() => Wheels.StyleRows();

    protected override void OnDestroy()
    {
        onBackButtonHandler = null;
        onNextButtonHandler = null;
        onVaueChangedHandler = null;
        onEndEditHandler = null;
        onClickBirthButtonHandler = null;
        onDateValueFinishedHandler = null;
        onSexToggleHandler = null;
        ReleaseTemplatePath(PREFAB_PATH);
    }

    /// <summary>
    /// Filling in the page leaves the wheels alone; they take this date when the picker is next
    /// refreshed. A date with a part of 0 or less shows the hint.
    /// </summary>
    public void InitView(string nickname, int y, int m, int d, SexEnum sex)
    {
        base.InitView(Step);
        (year, month, day) = (y, m, d);
        UpdateNicknameUI(nickname);
        UpdateBirthUI(y, m, d);
        UpdateGenderUI(sex);
    }

    public void InitBirthData(int y, int m, int d, int minAge, int maxAge, int nowYear, int nowMonth, int nowDay)
    {
        (year, month, day) = (y, m, d);
        Wheels.Window = new BirthdayWindow(nowYear, nowMonth, nowDay, minAge, maxAge);
        dataReceived = true;
        // Before Start this does nothing, and the wheels are then filled when the popup opens. The
        // birthday row is not redrawn here.
        TryUpdateDatePickerUI(false);
    }

    public void UpdateNicknameUI(string text)
    {
        // Written without notifying, so a change handler can send back a shortened text without
        // being called again. The clear button then has to be refreshed by hand.
        nicknameInputField?.SetTextWithoutNotify(text);
        ShowOrHideClearButton();
    }

    /// <summary>"2002.06.15" and two spaces before the zodiac sign; the hint while no date is set.</summary>
    public void UpdateBirthUI(int y, int m, int d)
    {
        // One missing part is enough: 2002, 0, 15 shows the hint and an empty text.
        var none = y <= 0 || m <= 0 || d <= 0;
        birthHintText?.GameObject.SetActive(none);
        if (birthInfoText is not null)
            birthInfoText.Value = none ? string.Empty : $"{y}.{m:00}.{d:00}  {ZodiacUtil.GetZodiacSignCnName(m, d)}";
    }

    /// <summary>Shows the sex without reporting it: the toggles' listeners are off while they are set.</summary>
    public void UpdateGenderUI(SexEnum sex)
    {
        if (maleToggle is null || femaleToggle is null || sexToggleGroup is null) return;
        // Start adds no listeners to the toggles; OnSexToggleChanged is handed over here, so this
        // has to run before taps can be reported.
        SexToggles.Show(sexToggleGroup, maleToggle, femaleToggle, sex, OnSexToggleChanged);
    }

    public void ShowOrHideBirthScrollView(bool show)
    {
        birthScrollViewRoot?.SetActive(show);
        // Every opening reloads the wheels from the stored date, which discards a choice cancelled
        // earlier. Hiding leaves the wheels as they are.
        if (show) TouchOpenDatePicker(true);
    }

    public void TouchOpenNicknameKeyboard()
    {
        Log.Info("TouchOpenNicknameKeyboard");
        nicknameInputField?.ActivateInputField();
    }

    public void TouchOpenDatePicker(bool isShowOffLinePop) => TryUpdateDatePickerUI(isShowOffLinePop);

    /// <summary>With the age window the wheels show the date; without it the black reload page is offered when asked.</summary>
    public void TryUpdateDatePickerUI(bool isShowOffLinePop)
    {
        if (!started) return;
        if (dataReceived)
        {
            UpdateWheels();
            return;
        }
        if (IsLeavingPage || !isShowOffLinePop) return;
        // The birthday step's controller owns the age window and the reload page, and returns
        // without a page once the window is loaded. Back closes the wheel popup only if the stored
        // date lacks a part.
        RegisterSettingBirthdayViewController.Instance.CheckShowNetworkReloadPopup(null, () =>
        {
            if (year <= 0 || month <= 0 || day <= 0) ShowOrHideBirthScrollView(false);
        });
    }

    public void ShowOrHideClearButton()
    {
        if (clearButton.Alive()) clearButton!.GameObject.SetActive(!string.IsNullOrEmpty(nicknameInputField?.Text));
    }

    public void MoveToDate(int y, int m, int d) => Wheels.MoveToDate(y, m, d);

    public void UpdateZodiac()
    {
        if (zodiacText is not null) zodiacText.Value = ZodiacUtil.GetZodiacSignCnName(Wheels.Month, Wheels.Day);
    }

    /// <summary>An invalid part of the date takes the birthday step's default before the wheels show it.</summary>
    private void UpdateWheels()
    {
        (Wheels.Year, Wheels.Month, Wheels.Day) = RegisterSettingBirthdayViewController.Instance.DefaultYearMonthDay(year, month, day);
        // The wheels get their date before they are shown. Defaults go to the wheels only: with
        // 2024 as the current year, a stored year of 0 shows as 2004 but stays 0 until the user
        // confirms.
        Wheels.Show();
        UpdateZodiac();
    }

    /// <summary>
    /// Unlike the nickname step's page, this handles each change at once, with no wait for an input
    /// method that is still composing.
    /// </summary>
    private void OnValueChanged()
    {
        if (nicknameInputField is null) return;
        var trimmed = nicknameInputField.Text.Trim();
        ShowOrHideClearButton();
        onVaueChangedHandler?.Invoke(trimmed, textLimit);
    }

    private void OnBirthOk()
    {
        // Hiding does not alter the wheels, so their date can still be read afterwards. It is
        // stored before it is reported, and the next opening starts from it.
        ShowOrHideBirthScrollView(false);
        (year, month, day) = WheelDate;
        UpdateBirthUI(year, month, day);
        onDateValueFinishedHandler?.Invoke(year, month, day);
    }

    /// <summary>The first tap forbids an empty choice and leaves the tapped toggle on; the chosen one pulses.</summary>
    private void OnSexToggleChanged(Toggle toggle)
    {
        if (sexToggleGroup is { AllowSwitchOff: true })
        {
            // Cleared before IsOn is set, so that if the set calls this method again, the call
            // skips this branch instead of flipping the toggle once more.
            sexToggleGroup.AllowSwitchOff = false;
            toggle.IsOn = !toggle.IsOn;
        }
        // Whenever the male toggle is not on, the female one is taken; the report below follows
        // the same rule.
        var on = maleToggle is { IsOn: true } ? maleToggle : femaleToggle;
        if (on is not null)
        {
            // Stops a pulse still running on this toggle, so quick taps do not stack. The sequence
            // below names the transform as its target so that this call can find it.
            Tween.KillAll(on.Transform);
            Tween.Sequence()
                .Append(on.Transform.TweenScale(PulseScale, PulseSeconds))
                .Append(on.Transform.TweenScale(1f, PulseSeconds))
                .SetTarget(on.Transform);
        }
        onSexToggleHandler?.Invoke(maleToggle is { IsOn: true } ? SexEnum.Male : SexEnum.Female);
    }
}
