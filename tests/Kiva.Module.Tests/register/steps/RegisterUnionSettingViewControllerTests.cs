/*
 * Covers the variant of the registration flow where nickname, birthday and sex share one settings
 * page. Next checks them in that order and stops at the first one missing, with a toast that says
 * which. The birthday is chosen on wheels in a popup and is saved only on confirmation, unlike the
 * separate birthday step, which saves as its wheels stop. The variant must be switched on before
 * the flow is entered, which Open does; the age window still comes from the birthday step's
 * controller.
 */
using System.Globalization;
using _Scripts.Logic.Config;
using KeshULib;
using Kiva.Servers.AppServer;
using Net.Http;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.UI.Register.Controller;
using Logic.UI.Register.View;
using Kiva.Module.Tests.register.flow;

namespace Kiva.Module.Tests.register.steps;

public class RegisterUnionSettingViewControllerTests
{
    /// <summary>
    /// Fixes the window at 1976 to 2016 and the default birthday at 15 June 2006, the values the
    /// tests below rely on.
    /// </summary>
    private static readonly DateTime Today = new(2026, 5, 20);

    private static RegisterUnionSettingView Open(RegisterRoad r, int viewId = 2)
    {
        // Has to come before Enter, so that the view opened is the settings page and not one of
        // the separate steps.
        RegisterSubViewController1.UseInPlaceOfTheSteps();
        r.Enter(viewId);
        r.M.Settle();
        r.Frames(2);
        r.M.Settle();
        return r.View<RegisterUnionSettingView>();
    }

    /// <summary>
    /// Focuses the input first, since another control may have been tapped since the page opened,
    /// and ends with Return because the nickname is saved when the edit ends.
    /// </summary>
    private static void TypeNickname(RegisterRoad r, RegisterUnionSettingView page, string text)
    {
        page.nicknameInputField!.ActivateInputField();
        r.Frames(1);
        r.Type(text);
        r.Key(KeyCode.Return);
    }

    private static (int, int, int) SavedBirthday(RegisterRoad r)
    {
        var b = r.Saved.GetProperty("Birthday");
        return (b.GetProperty("year").GetInt32(), b.GetProperty("month").GetInt32(), b.GetProperty("day").GetInt32());
    }


    [Fact]
    public void NextAsksForTheNicknameThenTheBirthdayThenTheSexAndMovesOnWithAllThree()
    {
        using var r = new RegisterRoad(today: Today);
        var page = Open(r);
        Assert.True(page.nicknameInputField!.IsFocused);
        Assert.Equal(2, r.Saved.GetProperty("Step").GetInt32());

        // Nothing is filled in yet, so the nickname is asked for first and its input keeps the
        // focus.
        r.Tap(page.nextButton!);
        Assert.Contains(RegisterSettingNicknameViewController.EmptyToast, r.Toasts);
        Assert.True(page.nicknameInputField.IsFocused);

        TypeNickname(r, page, "a");
        Assert.Equal("a", r.Saved.GetProperty("Nickname").GetString());
        r.Tap(page.nextButton!);
        Assert.Contains(RegisterUnionSettingViewController.NoBirthdayToast, r.Toasts);
        // For a missing birthday Next also opens the popup, already set to the default date.
        Assert.True(page.IsBirthPopupShown);
        Assert.Equal((2006, 6, 15), page.WheelDate);

        // One row up turns 2006 into 2007 and two rows turn June into August; the day stays 15.
        r.DragWheel(page, page.loopListViewYear!, 1);
        r.DragWheel(page, page.loopListViewMonth!, 2);
        Assert.Equal((2007, 8, 15), page.WheelDate);
        Assert.Equal("狮子座", page.zodiacText!.Value);
        // The wheels and the zodiac sign follow the drag, but the saved date remains unset until
        // OK is tapped.
        Assert.Equal((-1, -1, -1), SavedBirthday(r));
        r.Tap(page.birthOkButton!);
        Assert.False(page.IsBirthPopupShown);
        Assert.Equal((2007, 8, 15), SavedBirthday(r));
        Assert.Equal("2007.08.15  狮子座", page.birthInfoText!.Value);
        Assert.False(page.birthHintText!.GameObject.ActiveSelf);

        r.Seconds(3);
        r.Tap(page.nextButton!);
        Assert.Contains(RegisterUnionSettingViewController.NoSexToast, r.Toasts);
        Assert.Same(page, r.Current);

        r.Tap(page.femaleToggle!);
        // The second tap on the chosen sex must neither switch it off nor count as another click.
        r.Tap(page.femaleToggle!);
        Assert.True(page.femaleToggle!.IsOn);
        Assert.False(page.maleToggle!.IsOn);
        Assert.Equal(1, r.Saved.GetProperty("Sex").GetInt32());
        Assert.Equal(1, r.Clicks(RegisterUnionSettingViewController.FemaleClick));
        // Choosing the other sex replaces the saved 1 with 2, and female's toggle has to give way
        // since one answer is kept.
        r.Tap(page.maleToggle);
        Assert.Equal((2, 1), (r.Saved.GetProperty("Sex").GetInt32(), r.Clicks(RegisterUnionSettingViewController.MaleClick)));

        r.Tap(page.nextButton!);
        r.Seconds(0.5f);
        r.View<RegisterChoosingTagsView>();
        Assert.Equal(1, r.Clicks(RegisterUnionSettingViewController.NextClick));
    }

    public static TheoryData<string> Closers => new() { "cancel", "dim" };

    /// <summary>
    /// Cancel and a tap on the dimmed area behave alike: the popup closes and the hint stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Closers))]
    public void ThePopupClosedWithoutConfirmingKeepsNoDate(string closer)
    {
        using var r = new RegisterRoad(today: Today);
        var page = Open(r);
        r.Tap(page.birthButton!);
        Assert.True(page.IsBirthPopupShown);
        Assert.Equal(1, r.Clicks(RegisterUnionSettingViewController.BirthClick));
        // Moves the wheels off the default first, so the test also shows that a dragged date is
        // dropped.
        r.DragWheel(page, page.loopListViewYear!, 2);
        // The dim's middle lies just above the sheet.
        r.Tap(closer == "cancel" ? page.birthCancelButton! : page.birthTouchHideButton!);
        Assert.False(page.IsBirthPopupShown);
        Assert.Equal((-1, -1, -1), SavedBirthday(r));
        Assert.True(page.birthHintText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Here a missing window does not block the page on opening, because the nickname and sex can
    /// still be answered; the reload page appears only when the birthday row is tapped.
    /// </summary>
    [Fact]
    public void WithoutTheAgeWindowTheBirthdayRowOffersTheReloadPageAndTheWindowWhenItComesFillsTheWheels()
    {
        using var r = new RegisterRoad(today: Today);
        RegisterSubViewController1.UseInPlaceOfTheSteps();
        // Enters at an earlier view, so the settings page is first built after the window has been
        // removed.
        r.Enter(0);
        // As in a process that never had the window: no saved window, no table, and the table's request fails.
        RegisterProfilesController.Instance.SaveBirthDay(-1, -1, -1, 0, 0);
        RegisterSettingBirthdayViewController.ResetInstance();
        // The replaced controller needs the fixed clock again, or the default year would follow
        // the real date.
        RegisterSettingBirthdayViewController.Instance.Today = () => Today;
        GlobalConstantConfig.Reset();
        r.Road.Server.Failures.Set(new FailureRule(HttpId.GetAvatarConfigId, FailureMode.Fail, 1));
        r.Road.Call(() => RegisterUnionSettingViewController.Instance.LoadData());
        RegisterSubViewController.Instance.LoadSubView(2);
        r.Seconds(0.5f);
        var page = r.View<RegisterUnionSettingView>();
        var reload = TopmostUIManager.Instance!.networkReloadPopup!;
        Assert.False(reload.IsShowing());

        r.Tap(page.birthButton!);
        Assert.True(reload.IsShowing());
        // Going back from the reload page closes only that page: the popup stays shut and the
        // settings page remains current.
        r.Road.Call(() => reload.OnBackBtnClick());
        r.Frames(2);
        Assert.False(page.IsBirthPopupShown);
        Assert.Same(page, r.Current);

        r.Tap(page.birthButton!);
        // Once the window arrives the popup opens by itself, so the tap on the birthday row need
        // not be repeated.
        r.Road.Call(() => reload.OnReloadBtnClick());
        r.Seconds(0.2f);
        r.M.Settle();
        Assert.False(reload.IsShowing());
        Assert.True(page.IsBirthPopupShown);
        Assert.Equal((2006, 6, 15), page.WheelDate);
        Assert.Equal(new BirthdayWindow(2026, 5, 20, 10, 50), page.Window);
    }

    [Fact]
    public void DecemberOffersThirtyOneDays()
    {
        using var r = new RegisterRoad(today: Today);
        var page = Open(r);
        r.Tap(page.birthButton!);
        // Six rows from the default June reach December, which is listed because 2006 lies before
        // the window's last year.
        r.DragWheel(page, page.loopListViewMonth!, 6);
        Assert.Equal((2006, 12, 15), page.WheelDate);
        // The blank rows at both ends of the wheel are not days and are subtracted.
        Assert.Equal(31, page.loopListViewDay!.ItemTotalCount - 2 * BirthdayWheels.BlankRows);
    }

    /// <summary>
    /// The limit is 20 display units, a Chinese character taking 2 and a letter 1: ten characters
    /// fit, or "Kiva_01" plus thirteen letters.
    /// </summary>
    public static TheoryData<string, bool, string> Nicknames => new()
    {
        // the text, typed (or pasted whole), what the input shows
        { "  小明 ", true, "小明" },
        { "一二三四五六七八九十百", false, "一二三四五六七八九十" },
        { "Kiva_01abcdefghijklmnop", false, "Kiva_01abcdefghijklm" },
    };

    [Theory]
    [MemberData(nameof(Nicknames))]
    public void TheNicknameIsTrimmedAndCutToTwentyDisplayUnitsAsItChanges(string text, bool typed, string shown)
    {
        using var r = new RegisterRoad(today: Today);
        var page = Open(r);
        // Typing relies on the input having the focus when the page opens; the other branch
        // assigns the text in one change, as pasting does.
        if (typed) r.Type(text);
        else page.nicknameInputField!.Text = text;
        Assert.Equal(shown, page.nicknameInputField!.Text);
        Assert.True(page.clearButton!.GameObject.ActiveSelf);
        r.Key(KeyCode.Return);
        Assert.Equal(shown, r.Saved.GetProperty("Nickname").GetString());
        // Clearing empties the saved nickname as well, not just the input.
        r.Tap(page.clearButton);
        Assert.Equal("", page.nicknameInputField.Text);
        Assert.Equal("", r.Saved.GetProperty("Nickname").GetString());
        Assert.Equal(2, r.Clicks(RegisterUnionSettingViewController.NicknameClick));
    }

    [Fact]
    public void SavedAnswersShowOnThePageAndBackLeadsToTheStart()
    {
        using var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(5, 2, true, 2, true), Today);
        var page = Open(r);
        Assert.Equal(("小明", "2004.06.15  双子座", true, false), (page.nicknameInputField!.Text, page.birthInfoText!.Value, page.maleToggle!.IsOn, page.femaleToggle!.IsOn));
        // With a sex already saved the group must not allow both toggles to be off, or the answer
        // could be lost by tapping it.
        Assert.False(page.sexToggleGroup!.AllowSwitchOff);
        r.Key(KeyCode.Escape);
        r.Key(KeyCode.Escape);
        r.Seconds(0.5f);
        r.View<RegisterStartView>();
    }

    /// <summary>
    /// The variant's tags step leads back to the settings page (its tables send the tags step's next to it);
    /// only the host's view 5 opens the card, which hands over what the settings page saved.
    /// </summary>
    [Fact]
    public void FromTheTagsTheVariantReturnsToTheSettingsPageAndTheCardHandsOverItsAnswers()
    {
        using var r = new RegisterRoad(RegisterSubViewControllerTests.Answers(2, 1, true, 0, true), Today);
        // No view is named here: -1 lets the saved answers decide, and they lead to the settings
        // page.
        Open(r, -1);
        r.Tap(r.View<RegisterUnionSettingView>().nextButton!);
        r.Seconds(0.5f);
        r.M.Settle();
        // Finishing the tags leads back to the settings page, so the end card has to be entered
        // explicitly below.
        r.ChooseTags("7", "2", "12");
        r.View<RegisterUnionSettingView>();

        r.Enter(5);
        RegisterEndViewControllerTests.Ready(r);
        RegisterEndViewControllerTests.Finish(r, r.View<RegisterEndView>());
        var handOver = r.M.LastRequest("game_app_uploadAvatarInfo").GetProperty("data");
        // The hand-over carries the birthday as text holding seconds since 1970: 15 June 2004 is
        // 12584 days, or 1087257600.
        var birthday = (long)(new DateTime(2004, 6, 15) - new DateTime(1970, 1, 1)).TotalSeconds;
        Assert.Equal(("小明", birthday.ToString(CultureInfo.InvariantCulture), 1, 3),
            (handOver.GetProperty("nickname").GetString(), handOver.GetProperty("birthday").GetString(),
                handOver.GetProperty("gender").GetInt32(), handOver.GetProperty("selectedTags").GetArrayLength()));
    }
}
