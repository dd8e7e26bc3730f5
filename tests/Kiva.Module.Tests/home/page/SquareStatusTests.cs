/*
 * Edits the user's own status through the controller's button handlers and steps the module's
 * clock by hand to check the timed routines. Own gives the avatar, input field and UI part that
 * most editing tests need. A save runs over several frames, so those tests wait until sending has
 * ended and edit mode is closed before they compare the field, the controller's data or the
 * server's store. The timed tests count frames at 30 to the second.
 */
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.battle;
using Kiva.Servers.AppServer;
using Logic.Applications;
using Logic.UI.HomePage;

namespace Kiva.Module.Tests.home.page;

/// <summary>Editing the own status in place, the routines on the manual clock and the pull-down guide.</summary>
public sealed class SquareStatusTests
{
    private static (RolePropertySetting Own, InputField Field, AdjustUICom Part) Own(SquareRig rig)
    {
        var own = rig.Avatar("0");
        return (own, own.StatusField!, own.StatusPart!);
    }

    private static bool ToastShown(string text) =>
        EngineObject.FindObjectsOfType<Text>().Any(t => t.Value == text && t.GameObject.ActiveInHierarchy);

    [Fact]
    public void Typing_is_trimmed_and_cut_at_the_limit_with_a_toast()
    {
        using var rig = new SquareRig();
        rig.Open();
        var (_, field, _) = Own(rig);
        // Setting Text runs the field's change handling, which drops the outer spaces at once, so
        // no frame is stepped before the check.
        field.Text = "  今天  ";
        Assert.Equal("今天", field.Text);

        // Nine characters, one over the limit of eight: the last is cut and the toast appears.
        field.Text = "一二三四五六七八九";
        Assert.Equal("一二三四五六七八", field.Text);
        Assert.True(ToastShown("超过8个字,太长不看"));
    }

    [Fact]
    public void Saving_stores_the_status_and_leaves_edit_mode()
    {
        using var rig = new SquareRig();
        rig.Open();
        var (own, field, part) = Own(rig);
        rig.Controller.OnClickStatusBtn(part);
        rig.Frames(2);
        Assert.True(own.IsInputFiledParentBgImgEnable);

        field.Text = "想出去走走";
        rig.Controller.OnClickSendFieldBtn(part);
        // Waits for both conditions, because the end of sending alone does not show that edit mode
        // was left.
        rig.Until(() => !rig.Controller.IsSendingStatus && !own.IsInputFiledParentBgImgEnable, "the save");

        Assert.Equal("想出去走走", rig.App.Server.Services.Saved.Text(100001, "app_text"));
        Assert.Equal("想出去走走", rig.Controller.HpAvatarDatas!.SelfFullAvatarData!.action!.app_text);
        Assert.True(ToastShown(HomePageController.SavedToast));
    }

    [Fact]
    public void A_failed_save_keeps_the_old_text()
    {
        using var rig = new SquareRig();
        rig.Open();
        // Set after Open, so the page loads normally, and before the save that has to fail.
        rig.App.Server.Failures.Set(new FailureRule(20001, FailureMode.Fail, 1));
        var (own, field, part) = Own(rig);
        rig.Controller.OnClickStatusBtn(part);
        rig.Frames(2);
        field.Text = "新的状态";
        rig.Controller.OnClickSendFieldBtn(part);
        rig.Until(() => !rig.Controller.IsSendingStatus && !own.IsInputFiledParentBgImgEnable, "the failed save");

        // The typed text must give way to the earlier status in the field, and the server must
        // still hold that status too.
        Assert.Equal("今天也要元气满满", field.Text);
        Assert.Equal("今天也要元气满满", rig.App.Server.Services.Saved.Text(100001, "app_text"));
    }

    [Fact]
    public void Clearing_empties_the_field_and_an_empty_own_status_shows_the_add_button()
    {
        using var rig = new SquareRig();
        rig.Open();
        var (own, field, part) = Own(rig);
        rig.Controller.OnClickClearFieldBtn(part);
        Assert.Equal(string.Empty, field.Text);

        // The text is emptied before ShowStatus, which chooses by it: with no text the add button
        // is shown and the bubble, the field's grandparent object, is hidden.
        own.SetStatus(string.Empty, true);
        own.ShowStatus(true);
        Assert.True(own.StatusButton!.GameObject.ActiveSelf);
        Assert.False(field.Transform.Parent!.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_status_with_the_debug_word_switches_logging_on_and_never_reaches_the_log()
    {
        using var rig = new SquareRig();
        rig.Open();
        var (own, field, part) = Own(rig);
        var word = ModuleSettings.DebugWord;
        rig.Controller.OnClickStatusBtn(part);
        // Puts the text in without the change handling, so OnEditEnded is called by hand next. The
        // upper case shows that the word is recognised whatever its case.
        field.SetTextWithoutNotify(word.ToUpperInvariant());
        rig.Controller.OnEditEnded(part, field);
        rig.Controller.OnClickSendFieldBtn(part);
        rig.Until(() => !rig.Controller.IsSendingStatus && !own.IsInputFiledParentBgImgEnable, "the save");

        Assert.Equal(1, Prefs.GetInt(PlayerPrefsMgr.LOG_SWITCH));
        Assert.DoesNotContain(rig.Module.Logs.Messages(LogLevel.Info), m => m.Contains("发送心情", StringComparison.Ordinal) && m.Contains(word, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_pull_down_guide_runs_once_after_its_wait_and_never_again()
    {
        using var rig = new SquareRig();
        rig.Open();
        var entrance = rig.Controller.HomePageEntrance!;
        // 30 seconds of 30 frames plus 10 spare frames, 910 in all, carry the clock just past the
        // guide's wait.
        rig.Module.Step((int)(30 * 30) + 10);
        Assert.True(rig.Controller.IsShowingRefreshGuide);
        rig.Module.Step(100);
        Assert.False(rig.Controller.IsShowingRefreshGuide);
        Assert.Equal(1, Prefs.GetInt(HomePageController.HasRefreshAvatarInHomePage));
        Assert.Single(rig.Module.Tracked(HomePageController.GuideSpinnerElement));
        Assert.False(entrance.IsShowLoadingAnim);
        // Still only the request from Open, so the guide shows the pull-down without reloading the
        // square.
        Assert.Single(rig.SquareRequests());
    }

    [Fact]
    public void One_other_users_bubble_is_shown_for_an_interval_then_hidden_for_one()
    {
        using var rig = new SquareRig();
        rig.Open();
        var others = rig.Controller.RoleSettings.Where(r => r.GameObject.Name != "0").ToList();
        // Hides every bubble first, so one seen later was shown by the routine.
        foreach (var r in others) r.ShowStatus(false);
        bool Shown() => others.Any(r => r.StatusField!.Transform.Parent!.Parent!.GameObject.ActiveSelf);
        // 60 + 150 + 3 = 213 frames: two seconds, one interval of five seconds and a small margin.
        // The next 150 frames cover the interval in which the bubble is hidden.
        rig.Module.Step(30 * 2 + 30 * 5 + 3);
        Assert.True(Shown());
        Assert.Single(others, r => r.StatusField!.Transform.Parent!.Parent!.GameObject.ActiveSelf);
        rig.Module.Step(30 * 5);
        Assert.False(Shown());
    }
}
