/*
 * Shows the birthday step and sends each date the user settles on back to the controller. The date
 * itself lives in the wheels object, which the labels, the zodiac sign and the report read from.
 * The controller binds the handlers, calls InitView, and passes the date and age window through
 * InitViewData once it has a usable window. Start and InitViewData may come in either order, and
 * both end in CheckUi, which fills the page only after both have run.
 */
using Common.Util;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;
using Logic.UI.Register.Controller;

namespace Logic.UI.Register.View;

/// <summary>
/// The birthday step's page: three snapping wheels (year, month, day) kept within the age window, the date and
/// zodiac sign above them and the user's sex.
/// </summary>
[TemplateComponent]
public sealed class RegisterSettingBirthdayView : RegisterBaseView
{
    public new const int Step = 3;
    public const string PREFAB_PATH = "Prefabs/Register/register_setting_birthday_view";
    public const string RestState = "Base Layer.chushi_birthday";
    public const int EmptyStartPickerFlag = BirthdayWheels.EmptyStartPickerFlag;
    public const int EmptyEndPickerFlag = BirthdayWheels.EmptyEndPickerFlag;
    public const int BlankRows = BirthdayWheels.BlankRows;

    public Animator? anim;
    public Button? nextButton;
    public LoopListView? loopListViewYear;
    public LoopListView? loopListViewMonth;
    public LoopListView? loopListViewDay;
    public Text? yearText;
    public Text? monthText;
    public Text? dayText;
    public Text? zodiacText;
    public Text? genderText;
    public Action<int, int, int>? onDateValueFinishedHandler;

    private BirthdayWheels? wheels;
    /// <summary>
    /// Neither flag is ever set back, so once both are true each later CheckUi refreshes the page
    /// and enables Next.
    /// </summary>
    private bool started, dataReceived;

    /// <summary>
    /// Built on first use from the three list fields, which therefore have to be assigned before
    /// anything reads this property.
    /// </summary>
    private BirthdayWheels Wheels => wheels ??= new BirthdayWheels(loopListViewYear, loopListViewMonth, loopListViewDay)
    {
        SnapChanged = yearOnly => ShowDate(yearOnly),
        YearFinished = () =>
        {
            // The length of a month depends on year and month, so months are checked before days:
            // 29 February 2004 has no match in 2005. The report comes last so that it carries the
            // checked date.
            wheels!.CheckMonths();
            wheels.CheckDays();
            ReportDate();
        },
        MonthFinished = () =>
        {
            wheels!.CheckDays();
            ReportDate();
        },
        DayFinished = ReportDate,
    };

    public BirthdayWindow Window => Wheels.Window;

    public (int Year, int Month, int Day) Date => (Wheels.Year, Wheels.Month, Wheels.Day);

    protected override void Start()
    {
        base.Start();
        started = true;
        CheckUi();
        nextButton?.OnClick.AddListener(() =>
        {
            // Switched off at the first click, so a second click cannot ask for the next step
            // again; CheckUi switches it back on.
            nextButton.Interactable = false;
            Log.Info("OnNextButtonClickHandler");
            onNextButtonHandler?.Invoke();
        });
    }

    protected override void OnDestroy()
    {
        onDateValueFinishedHandler = null;
        onNextButtonHandler = null;
        ReleaseTemplatePath(PREFAB_PATH);
    }

    public void InitView()
    {
        base.InitView(Step);
        CheckUi();
    }

    public override void LeaveView()
    {
        base.LeaveView();
        anim?.Play(RestState, 0, 0);
        if (nextButton?.TargetGraphic is { } image) image.Color = new Color32(255, 255, 255, 255).ToColor();
    }

    public void InitViewData(int y, int m, int d, int min, int max, int nowY, int nowM, int nowD)
    {
        (Wheels.Year, Wheels.Month, Wheels.Day) = (y, m, d);
        // The window takes today first and the ages last, the reverse of this method's parameters;
        // as all are ints, a swap would still compile. Date and window must both be set before
        // CheckUi shows the wheels.
        Wheels.Window = new BirthdayWindow(nowY, nowM, nowD, min, max);
        dataReceived = true;
        CheckUi();
    }

    public void ShowOrHideNextButton(bool interactable)
    {
        if (nextButton.Alive()) nextButton!.Interactable = interactable;
    }

    public static bool IsValidItemValue(int v) => BirthdayWheels.IsValidItemValue(v);

    public static bool IsLeapYear(int y) => BirthdayWindow.IsLeapYear(y);

    public void MoveToDate(int y, int m, int d) => Wheels.MoveToDate(y, m, d);

    public void MoveToYear(int y) => Wheels.MoveToYear(y);

    public void MoveToMonth(int m) => Wheels.MoveToMonth(m);

    public void MoveToDay(int d) => Wheels.MoveToDay(d);

    public void UpdateZodiac()
    {
        if (zodiacText is not null) zodiacText.Value = ZodiacUtil.GetZodiacSignCnName(Wheels.Month, Wheels.Day);
    }

    /// <summary>Without data the step asks for the reload page; with it the wheels show the date and Next is usable.</summary>
    private void CheckUi()
    {
        if (!started)
        {
            ShowOrHideNextButton(false);
            return;
        }
        if (!dataReceived)
        {
            // A successful reload reaches InitViewData through the controller's UpdateData and so
            // returns here with data. A page that is being left asks for nothing.
            if (!IsLeavingPage) RegisterSettingBirthdayViewController.Instance.CheckShowNetworkReloadPopup(null, null);
            return;
        }
        UpdateUi();
        ShowOrHideNextButton(true);
    }

    private void UpdateUi()
    {
        Wheels.Show();
        if (genderText is not null)
            genderText.Value = RegisterProfilesController.Instance.GetSex() == RegisterProfilesController.SexEnum.Male ? "男生" : "女生";
        ShowDate(yearOnly: false);
    }

    /// <summary>
    /// 2002, 6 and 15 give "2002.", "06." and "15". The sign depends on month and day alone, so a
    /// move of the year wheel skips it.
    /// </summary>
    private void ShowDate(bool yearOnly)
    {
        if (yearText is not null) yearText.Value = Wheels.Year + ".";
        if (monthText is not null) monthText.Value = Wheels.Month.ToString("00") + ".";
        if (dayText is not null) dayText.Value = Wheels.Day.ToString("00");
        if (!yearOnly) UpdateZodiac();
    }

    /// <summary>
    /// Runs after every finished wheel, even if the date is the same; the controller's SaveData
    /// drops an unchanged one.
    /// </summary>
    private void ReportDate() => onDateValueFinishedHandler?.Invoke(Wheels.Year, Wheels.Month, Wheels.Day);

    protected override void LateUpdate() => Wheels.StyleRows();
}
