/*
 * Tests how the registration flow picks, opens and changes its steps. Each test starts a
 * RegisterRoad, with or without saved answers, enters with the host's view id, sends clicks, keys
 * or swipes, then lets frames pass and reads the current view and the saved record. View ids count
 * from 0 and steps from 1, so id 3 opens step 4, while -1 resumes from the saved answers. Answers
 * builds that saved record for the other registration tests too.
 */
using Kiva.Engine;
using Logic.UI;
using Logic.UI.Register.Controller;
using Logic.UI.Register.View;
using NativeBridge.Logics;

namespace Kiva.Module.Tests.register.flow;

public class RegisterSubViewControllerTests
{
    /// <summary>Saved answers: the step, the sex (0 to 2), a complete birthday or none, that many tags, a nickname or none.</summary>
    public static string Answers(int step, int sex, bool birthday, int tags, bool nickname)
    {
        // Fills the ten slots from the front with the local ids 1, 2 and so on and leaves the rest
        // as empty strings, so 2 tags give "1", "2" and eight empties. A count above ten adds
        // nothing.
        var slots = string.Join(",", Enumerable.Range(0, 10).Select(i => i < tags ? $"\"{i + 1}\"" : "\"\""));
        var date = birthday ? """{"year":2004,"month":6,"day":15,"minAge":10,"maxAge":50}""" : """{"year":-1,"month":-1,"day":-1,"minAge":0,"maxAge":0}""";
        return $$$"""{"Step":{{{step}}},"Sex":{{{sex}}},"Nickname":"{{{(nickname ? "小明" : "")}}}","Birthday":{{{date}}},"LocalMembersIds":[{{{slots}}}],"RemoteMemberTags":{}}""";
    }

    /// <summary>
    /// With -1 the saved step is cut back to the first missing answer: step 5 with two tags opens 4
    /// because three are needed, sex 0 opens 2, and no birthday opens 3. Saved steps out of range
    /// are pulled in, 9 to 6 and -2 to 1. A host id of 0 or more opens its step whatever the
    /// answers are.
    /// </summary>
    public static TheoryData<int, string?, int> Entries => new()
    {
        // the host's view id, the saved answers, the step opened
        { -1, null, 1 },
        { -1, Answers(5, 2, true, 2, false), 4 },
        { -1, Answers(5, 0, true, 5, true), 2 },
        { -1, Answers(6, 1, true, 3, true), 6 },
        { -1, Answers(3, 1, true, 3, true), 3 },
        { -1, Answers(9, 1, true, 3, true), 6 },
        { -1, Answers(-2, 1, true, 3, true), 1 },
        { -1, Answers(4, 2, false, 6, true), 3 },
        { 3, null, 4 },
        { 0, Answers(5, 2, true, 4, true), 1 },
        { 5, null, 6 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void TheEntryOpensTheNamedStepOrResumesNoFurtherThanTheFirstIncompleteAnswer(int viewId, string? saved, int step)
    {
        using var r = new RegisterRoad(saved);
        r.Enter(viewId);
        Assert.Equal(step, r.Current!.Step);
        Assert.Equal(step, r.Saved.GetProperty("Step").GetInt32());
        // The host's id is used up by the entry and goes back to -1, the value that means resume.
        Assert.Equal(-1, RegisterSubViewController.Instance.StartViewId);
        Assert.Equal(step == 6 ? NavbarType.Day : NavbarType.Night, r.M.Host.Screen.Navbar);
    }

    [Fact]
    public void AViewIdOutsideTheStepsOpensNothingAndInputThenDoesNothing()
    {
        using var r = new RegisterRoad();
        r.Enter(0);
        RegisterSubViewController.Instance.LoadSubView(7);
        r.Seconds(1);
        Assert.Null(r.Current);
        // On the start step this key would quit, so the flag staying false shows that no step is
        // left to take input.
        r.Key(KeyCode.Escape);
        Assert.False(r.M.Engine.QuitRequested);
    }

    [Fact]
    public void ASwitchLeavesTheStepAndOpensTheNextAfterTheDelayWithTheTransitionPlaying()
    {
        using var r = new RegisterRoad();
        r.Enter(0);
        var start = r.View<RegisterStartView>();
        start.goRegisterButton!.OnClick.Invoke();
        Assert.True(start.IsLeavingPage);
        var transition = EngineObject.FindObjectOfType<RegisterSceneView>()!.transitionAnim!.GameObject;
        Assert.True(transition.ActiveSelf);
        // The switch delay ends between the eighth and the tenth frame; until then the old step is
        // still the current one.
        r.Frames(8);
        Assert.Same(start, r.Current);
        r.Frames(2);
        r.View<RegisterChoosingSexView>();
        Assert.Equal(1, r.Clicks(RegisterStartViewController.RegisterClick));
    }

    [Fact]
    public void InputAfterANextCountsOnceUntilTheNextStepOpens()
    {
        using var r = new RegisterRoad();
        r.Enter(0);
        var start = r.View<RegisterStartView>();
        start.goRegisterButton!.OnClick.Invoke();
        start.goRegisterButton.OnClick.Invoke();
        // The back key would quit from the start step, but a switch is already waiting, so it is
        // dropped like the second click.
        r.Key(KeyCode.Escape);
        r.Seconds(0.5f);
        Assert.IsType<RegisterChoosingSexView>(r.Current);
        Assert.False(r.M.Engine.QuitRequested);
        Assert.Equal(1, r.Clicks(RegisterStartViewController.RegisterClick));
    }

    [Fact]
    public void OnlyTheLastOfTwoWaitingSwitchesOpens()
    {
        using var r = new RegisterRoad();
        r.Enter(1);
        RegisterSubViewController.Instance.LoadSubView(2);
        // Three frames are fewer than the switch delay, so the birthday step is still waiting when
        // the nickname step replaces it.
        r.Frames(3);
        RegisterSubViewController.Instance.LoadSubView(4);
        r.Seconds(1);
        Assert.IsType<RegisterSettingNicknameView>(r.Current);
        Assert.Null(UIManager.Instance!.GetView(RegisterSettingBirthdayView.PREFAB_PATH));
    }

    [Fact]
    public void SwipesGoBackAndOnAndTheBackKeyOnTheStartStepQuits()
    {
        using var r = new RegisterRoad(Answers(3, 2, true, 0, false));
        r.Enter(-1);
        r.View<RegisterSettingBirthdayView>();
        // A negative distance moves on and a positive one goes back.
        r.Swipe(-300);
        r.Seconds(0.5f);
        r.View<RegisterChoosingTagsView>();
        r.Swipe(300);
        r.Seconds(0.5f);
        r.Swipe(300);
        r.Seconds(0.5f);
        r.View<RegisterChoosingSexView>();
        r.Key(KeyCode.Escape);
        r.Seconds(0.5f);
        r.View<RegisterStartView>();
        Assert.False(r.M.Engine.QuitRequested);
        r.Key(KeyCode.Escape);
        Assert.True(r.M.Engine.QuitRequested);
    }
}
