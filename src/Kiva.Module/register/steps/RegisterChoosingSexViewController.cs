using System.Collections;
using _Scripts.Logic.UI;
using Kiva.Engine;
using Logic.UI.Register.View;
using static Logic.UI.Register.Controller.RegisterProfilesController;

namespace Logic.UI.Register.Controller;

/// <summary>The sex step: a choice is saved at once and moves on to the birthday step one second later.</summary>
public sealed class RegisterChoosingSexViewController : RegisterStepController<RegisterChoosingSexViewController, RegisterChoosingSexView>
{
    public const string PageIdSex = "PageId-6G2H6GE7";
    public const string ChoiceClick = "ElementId-F26C49F7";
    public const float MoveOnDelay = 1f;

    private Routine? moveOn;

    /// <summary>The chosen sex; also what the wardrobe's outfit order reads.</summary>
    public SexEnum sex { get; private set; } = SexEnum.Unknown;

    protected override string PrefabPath => RegisterChoosingSexView.PREFAB_PATH;

    protected override string PageId => PageIdSex;

    public bool LoadData()
    {
        sex = RegisterProfilesController.Instance.GetSex();
        return IsComplete();
    }

    public bool IsComplete() => sex != SexEnum.Unknown;

    protected override void Bind(RegisterChoosingSexView opened)
    {
        opened.onSexToggleHandler = OnSexToggleHandler;
        opened.onBackButtonHandler = OnBackButtonHandler;
        opened.onNextButtonHandler = OnNextButtonHandler;
    }

    /// <summary>Both toggles start off whatever is saved; the saved sex stays until a toggle is tapped.</summary>
    protected override void Init(RegisterChoosingSexView opened)
    {
        opened.InitView(SexEnum.Unknown);
        UpdateNextButton();
    }

    public void SaveData(SexEnum chosen)
    {
        if (chosen == sex) return;
        sex = chosen;
        RegisterProfilesController.Instance.SaveSex(chosen);
    }

    public void UpdateNextButton() => View?.ShowOrHideNextButton(sex != SexEnum.Unknown);

    public void OnSexToggleHandler(SexEnum chosen)
    {
        if (View is { } shown)
        {
            shown.StopRoutine(moveOn);
            moveOn = shown.StartRoutine(MoveOnAfter(MoveOnDelay));
        }
        SaveData(chosen);
        UpdateNextButton();
        Log.Info("choosing sex: " + chosen);
        SendClick(ChoiceClick, PageIdSex);
    }

    public override void OnNextButtonHandler()
    {
        if (!View.Alive() || view!.IsLeavingPage) return;
        if (sex == SexEnum.Unknown)
        {
            Log.Warning("Not Complete");
            return;
        }
        view.IsLeavingPage = true;
        SwitchTo(ViewId.RegisterBirthday);
    }

    public override void OnBackButtonHandler()
    {
        if (!BeginLeaving()) return;
        SwitchTo(ViewId.RegisterStart);
    }

    public void OpenNextView() => SwitchTo(ViewId.RegisterBirthday);

    /// <summary>Hides Next at once and moves on after the wait; leaving the view stops it.</summary>
    private IEnumerator MoveOnAfter(float seconds)
    {
        View?.HideNextButton();
        yield return new WaitForSeconds(seconds);
        OpenNextView();
    }
}
