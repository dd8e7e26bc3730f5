/*
 * Tests the step where the user chooses a sex, and the login button of the start step. A choice is
 * saved at once and starts a one-second wait, after which the flow moves on to the birthday; a
 * second choice restarts the wait and going back cancels it. Next, reached here by a swipe, moves
 * on without the wait but is refused while no sex is known. A second is thirty frames in these
 * tests.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.register.flow;
using Logic.UI.Register.Controller;
using Logic.UI.Register.View;
using static Logic.UI.Register.Controller.RegisterProfilesController;

namespace Kiva.Module.Tests.register.steps;

public class RegisterChoosingSexViewControllerTests
{
    private static RegisterChoosingSexViewController Sex => RegisterChoosingSexViewController.Instance;

    /// <summary>
    /// Flips the toggle as a tap would, so tapping one that is on turns it off.
    /// </summary>
    private static void Tap(Toggle toggle) => toggle.IsOn = !toggle.IsOn;

    [Fact]
    public void AChoiceIsSavedAtOnceAndTheBirthdayStepOpensOneSecondLater()
    {
        using var r = new RegisterRoad();
        r.Enter(1);
        var view = r.View<RegisterChoosingSexView>();
        Assert.False(view.nextButton!.GameObject.ActiveSelf);

        Tap(view.femaleToggle!);

        Assert.Equal((int)SexEnum.Female, r.Saved.GetProperty("Sex").GetInt32());
        Assert.Equal(SexEnum.Female, Sex.sex);
        Assert.True(view.nextButton.Interactable);
        Assert.True(r.Clicks(RegisterChoosingSexViewController.ChoiceClick) >= 1);
        // One frame short of the second, so the step must not be leaving yet.
        r.Frames(29);
        Assert.False(view.IsLeavingPage);
        // The thirtieth frame ends the wait, nine more make up the switch delay and one opens the
        // step.
        r.Frames(1 + 9 + 1);
        r.View<RegisterSettingBirthdayView>();
    }

    [Fact]
    public void ASecondChoiceWithinTheSecondWinsAndRestartsTheWait()
    {
        using var r = new RegisterRoad();
        r.Enter(1);
        var view = r.View<RegisterChoosingSexView>();
        Tap(view.femaleToggle!);
        r.Frames(20);
        Tap(view.maleToggle!);
        Assert.Equal((int)SexEnum.Male, r.Saved.GetProperty("Sex").GetInt32());
        Assert.False(view.femaleToggle!.IsOn);
        // This is 45 frames after the first choice and 25 after the second, so a wait that had not
        // been restarted would already have left the step.
        r.Frames(25);
        Assert.Same(view, r.Current);
        Assert.False(view.IsLeavingPage);
        r.Frames(20);
        r.View<RegisterSettingBirthdayView>();
    }

    [Fact]
    public void BackDuringTheWaitGoesToTheStartAndTheBirthdayNeverOpens()
    {
        using var r = new RegisterRoad();
        r.Enter(1);
        var view = r.View<RegisterChoosingSexView>();
        Tap(view.maleToggle!);
        r.Frames(10);
        r.Key(KeyCode.Escape);
        // Long enough for both the cancelled wait and the switch to run out, so a birthday step
        // still to come would show.
        r.Seconds(2);
        r.View<RegisterStartView>();
    }

    [Fact]
    public void AResumedSexStepShowsNoChoiceKeepsTheSavedOneAndASwipeMovesOn()
    {
        using var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(2, 2, false, 0, false));
        r.Enter(-1);
        var view = r.View<RegisterChoosingSexView>();
        Assert.False(view.maleToggle!.IsOn || view.femaleToggle!.IsOn);
        // The group has to allow no toggle on, since the saved choice is kept without being shown.
        Assert.True(view.sexToggleGroup!.AllowSwitchOff);
        Assert.Equal(SexEnum.Male, Sex.sex);
        Assert.True(view.nextButton!.Interactable);

        r.Swipe(-300);
        r.Seconds(0.5f);
        r.View<RegisterSettingBirthdayView>();
        Assert.Equal((int)SexEnum.Male, r.Saved.GetProperty("Sex").GetInt32());
    }

    [Fact]
    public void WithoutAChoiceNextIsRefusedAndTheStepStays()
    {
        using var r = new RegisterRoad();
        r.Enter(1);
        r.Swipe(-300);
        r.Seconds(1);
        var view = r.View<RegisterChoosingSexView>();
        Assert.False(view.IsLeavingPage);
        // The refusal reaches the log and nothing else is checked, since the swipe came without
        // any choice to move on with.
        Assert.Contains("Not Complete", r.M.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void LoginAsksTheHostEachTimeAndStaysOnTheStartStep()
    {
        using var r = new RegisterRoad();
        r.Enter(0);
        var start = r.View<RegisterStartView>();
        start.goLoginInButton!.OnClick.Invoke();
        // Unlike the register button, login leaves no switch waiting, so a second click asks the
        // host again.
        start.goLoginInButton.OnClick.Invoke();
        r.M.Settle();
        Assert.Equal(2, r.Requests("game_app_login"));
        Assert.Equal(2, r.Clicks(RegisterStartViewController.LoginClick));
        r.Seconds(1);
        Assert.Same(start, r.Current);
        Assert.False(start.IsLeavingPage);
    }
}
