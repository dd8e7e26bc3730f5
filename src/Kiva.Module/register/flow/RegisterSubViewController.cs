using _Scripts.Logic;
using System.Collections;
using _Scripts.Logic.UI;
using Kiva.Engine;
using Logic.Applications;
using Logic.UI.Register.View;
using NativeBridge.Logics;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The step navigator: decides which step opens when the registration scene starts (the host's view id, or
/// the saved step never beyond the first incomplete answer) and switches steps: the transition plays, the
/// current step is left, and the next opens 0.3 s later.
/// </summary>
public class RegisterSubViewController
{
    public const float SwitchDelay = 0.3f;

    private static RegisterSubViewController? instance;

    private RegisterBaseView? currentView;
    private RegisterSceneView? sceneView;

    /// <summary>Replaceable by a variant navigator before the first use.</summary>
    public static RegisterSubViewController Instance
    {
        get => instance ??= new RegisterSubViewController();
        protected set => instance = value;
    }

    /// <summary>Drops the navigator, so that the next use makes a fresh one.</summary>
    internal static void ResetInstance()
    {
        instance = null;
        RegisterSubViewController1.ResetOwnInstance();
    }

    /// <summary>The host's view id: 0 until the first hand-in, -1 (resume) after each use.</summary>
    public int StartViewId { get; set; }

    public RegisterBaseView? CurrentView
    {
        get => currentView.Alive() ? currentView : null;
        protected set => currentView = value;
    }

    public void InitView(RegisterSceneView view)
    {
        sceneView = view;
        var flags = LoadSteps();
        if (StartViewId < 0)
        {
            TryLoadHistroySubView(flags, RegisterProfilesController.Instance.UserData.Step);
            return;
        }
        RegisterEndViewController.Instance.LoadData();
        Log.Info("viewId from app: " + (ViewId)StartViewId);
        LoadSubView(StartViewId);
        StartViewId = -1;
    }

    public void LoadSubView(int viewId)
    {
        if (sceneView.Alive())
        {
            sceneView!.PlayTransition();
            sceneView.StopAllRoutines();
        }
        if (CurrentView is { } leaving)
        {
            leaving.LeaveView();
            if (sceneView.Alive()) sceneView!.StartRoutine(OpenAfterDelay(viewId));
            else TryLoadSubViewFromId(viewId);
            return;
        }
        TryLoadSubViewFromId(viewId);
    }

    public void OnBackButtonHandler() => CurrentView?.onBackButtonHandler?.Invoke();

    public void OnNextButtonHandler() => CurrentView?.onNextButtonHandler?.Invoke();

    public void OnSwipeBackHandler()
    {
        if (TagsStillMoving()) return;
        OnBackButtonHandler();
    }

    public void OnSwipeNextHandler()
    {
        if (TagsStillMoving()) return;
        OnNextButtonHandler();
    }

    /// <summary>Reloads the answers and lets each step load its own; the end card loads its number last. The flags
    /// say, in order, whether the sex, birthday, tags and nickname answers are complete.</summary>
    public virtual bool[] LoadSteps()
    {
        RegisterProfilesController.Instance.LoadData();
        var sex = RegisterChoosingSexViewController.Instance.LoadData();
        var birthday = RegisterSettingBirthdayViewController.Instance.LoadData();
        var tags = RegisterChoosingTagsViewController.Instance.LoadData();
        var nickname = RegisterSettingNicknameViewController.Instance.LoadData();
        RegisterEndViewController.Instance.LoadData();
        return [sex, birthday, tags, nickname];
    }

    /// <summary>The furthest step a resume may open: a later answer counts only when every earlier one is complete.</summary>
    public virtual int GetMaxStep(bool[] flags)
    {
        if (!flags[0]) return 2;
        if (!flags[1]) return 3;
        if (!flags[2]) return 4;
        return flags[3] ? 6 : 5;
    }

    /// <summary>Opens a saved step at once (1 start ... 6 end card; anything else the start) and answers its view id.</summary>
    public virtual int LoadSubViewFromLocalStep(int step)
    {
        var viewId = step is >= 1 and <= 6 ? step - 1 : (int)ViewId.RegisterStart;
        CurrentView = OpenStep(viewId);
        if (viewId == (int)ViewId.RegisterEnd) CPManager.Instance.SetNavbarType(NavbarType.Day, null);
        return viewId;
    }

    /// <summary>Opens the step of a view id (0 to 5); any other id opens nothing.</summary>
    public virtual RegisterBaseView? LoadSubViewFromViewId(int viewId)
    {
        var opened = OpenStep(viewId);
        if (opened is not null && viewId == (int)ViewId.RegisterEnd) CPManager.Instance.SetNavbarType(NavbarType.Day, null);
        return opened;
    }

    private void TryLoadHistroySubView(bool[] flags, int savedStep)
    {
        CPManager.Instance.SetNavbarType(NavbarType.Night, null);
        var maxStep = GetMaxStep(flags);
        Log.Info("TryLoadHistroySubView: localStep=" + savedStep + ", maxStep = " + maxStep);
        LoadSubViewFromLocalStep(Math.Min(savedStep, maxStep));
    }

    private IEnumerator OpenAfterDelay(int viewId)
    {
        yield return new WaitForSeconds(SwitchDelay);
        TryLoadSubViewFromId(viewId);
    }

    private void TryLoadSubViewFromId(int viewId)
    {
        CPManager.Instance.SetNavbarType(NavbarType.Night, null);
        currentView = LoadSubViewFromViewId(viewId);
    }

    /// <summary>Opens the step of a view id (0 to 5) at once; any other id opens nothing.</summary>
    protected static RegisterBaseView? OpenStep(int viewId) => viewId switch
    {
        (int)ViewId.RegisterStart => RegisterStartViewController.Instance.OpenView(),
        (int)ViewId.RegisterSex => RegisterChoosingSexViewController.Instance.OpenView(),
        (int)ViewId.RegisterBirthday => RegisterSettingBirthdayViewController.Instance.OpenView(),
        (int)ViewId.RegisterTags => RegisterChoosingTagsViewController.Instance.OpenView(),
        (int)ViewId.RegisterNickname => RegisterSettingNicknameViewController.Instance.OpenView(),
        (int)ViewId.RegisterEnd => RegisterEndViewController.Instance.OpenView(),
        _ => null,
    };

    private bool TagsStillMoving()
    {
        if (CurrentView is not RegisterChoosingTagsView tags || tags.IsScrollingTagsEnd()) return false;
        Log.Warning("scrlling tags. not respond to swipe gesture");
        return true;
    }
}
