/*
 * Exercises the nickname page by typing, pasting and clearing text, then reading the input, the
 * saved answers, the toasts and the click counts. Text is trimmed and cut as it changes, while
 * forbidden characters inside it are judged only when Next is pressed. Ending the edit or clearing
 * saves the nickname. The tests open the page through a RegisterRoad, which also plays the
 * keyboard and the input method.
 */
using Kiva.Engine;
using Logic.Applications;
using Logic.UI.Register.Controller;
using Logic.UI.Register.View;

namespace Kiva.Module.Tests.register.steps;

public class RegisterSettingNicknameViewControllerTests
{
    /// <summary>
    /// Marks a table row whose nickname must be turned down with RefusedToast; the marker itself is
    /// never shown.
    /// </summary>
    private const string Refused = "refused";

    private static RegisterSettingNicknameView Open(RegisterRoad r)
    {
        r.Enter(4);
        return r.View<RegisterSettingNicknameView>();
    }

    /// <summary>
    /// Chinese characters count 2 and plain letters 1, so ten of the former or twenty of the latter
    /// fit. An emoji counts 4: five make 20 and the sixth is dropped. In "ab c " the space is
    /// trimmed while it is still last, so the c joins directly to "ab".
    /// </summary>
    public static TheoryData<string, string> Typed => new()
    {
        // typed one character at a time: what the input shows (and saves when editing ends)
        { "  小明", "小明" },
        { "ab c ", "abc" },
        { "一二三四五六七八九十百", "一二三四五六七八九十" },
        { "😀😀😀😀😀😀", "😀😀😀😀😀" },
        { "Kiva_01abcdefghijklmnop", "Kiva_01abcdefghijklm" },
        { "   ", "" },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void TypingTrimsAndCutsToADisplayLengthOfTwentyAndEndingTheEditSaves(string typed, string shown)
    {
        using var r = new RegisterRoad();
        var view = Open(r);
        Assert.True(view.nicknameInputField!.IsFocused);
        r.Type(typed);
        Assert.Equal(shown, view.nicknameInputField.Text);
        // The clear button is offered only while there is text left after trimming.
        Assert.Equal(shown.Length > 0, view.clearButton!.GameObject.ActiveSelf);
        r.Key(KeyCode.Return);
        Assert.Equal(shown, r.Saved.GetProperty("Nickname").GetString());
        Assert.Equal(1, r.Clicks(RegisterSettingNicknameViewController.EndEditClick));
    }

    /// <summary>
    /// The second value picks the outcome: the end card, the refusal marker, or the literal toast
    /// expected. Only outer spaces are trimmed, so "小 明" keeps its inner space until Next refuses
    /// it, while three spaces shrink to nothing and count as empty.
    /// </summary>
    public static TheoryData<string, string> Pasted => new()
    {
        // pasted text: what happens on Next
        { "小明", "end card" },
        { "小 明", Refused },
        { "a\"b", Refused },
        { "a\\b", Refused },
        { "a\u3000b", Refused },
        { "", RegisterSettingNicknameViewController.EmptyToast },
        { "   ", RegisterSettingNicknameViewController.EmptyToast },
    };

    [Theory]
    [MemberData(nameof(Pasted))]
    public void NextRefusesAnEmptyNicknameOrOneWithSpacesQuotesOrBackslashes(string pasted, string outcome)
    {
        using var r = new RegisterRoad();
        var view = Open(r);
        // Assigning the whole text at once keeps inner spaces, which typing one character at a
        // time would trim away.
        view.nicknameInputField!.Text = pasted;
        r.Key(KeyCode.Return);
        view.nextButton!.OnClick.Invoke();
        r.Seconds(0.5f);
        if (outcome == "end card")
        {
            r.View<RegisterEndView>();
            Assert.Equal(1, r.Clicks(RegisterSettingNicknameViewController.NextClick));
            return;
        }
        Assert.Same(view, r.Current);
        Assert.False(view.IsLeavingPage);
        // A refused press is not counted as a Next click; only one that leaves the page is.
        Assert.Equal(0, r.Clicks(RegisterSettingNicknameViewController.NextClick));
        Assert.Contains(outcome == Refused ? RegisterSettingNicknameViewController.RefusedToast : outcome, r.Toasts);
        // An empty nickname puts the cursor back in the input so that the user can type at once.
        if (outcome != Refused) Assert.True(view.nicknameInputField.IsFocused);
    }

    [Fact]
    public void TheClearButtonEmptiesTheInputAndSavesAnEmptyNickname()
    {
        using var r = new RegisterRoad(flow.RegisterSubViewControllerTests.Answers(5, 1, true, 3, true));
        r.Enter(-1);
        var view = r.View<RegisterSettingNicknameView>();
        Assert.Equal("小明", view.nicknameInputField!.Text);
        Assert.True(view.clearButton!.GameObject.ActiveSelf);
        // Clearing saves straight away, with no Return key to end the edit.
        view.clearButton.OnClick.Invoke();
        Assert.Equal("", view.nicknameInputField.Text);
        Assert.False(view.clearButton.GameObject.ActiveSelf);
        Assert.Equal("", r.Saved.GetProperty("Nickname").GetString());
        Assert.False(RegisterSettingNicknameViewController.Instance.IsComplete());
    }

    /// <summary>
    /// Trimming in the middle of a composition would alter text the input method is still working
    /// on, so the leading space stays until the composition is empty and one more frame has run.
    /// </summary>
    [Fact]
    public void AChangeWhileAnInputMethodComposesIsHandledOneFrameLater()
    {
        using var r = new RegisterRoad();
        var view = Open(r);
        r.Input.Composition = "xiao";
        r.Frames(1);
        r.Input.Type(" 小");
        r.Frames(1);
        Assert.Equal(" 小", view.nicknameInputField!.Text);
        r.Input.Composition = "";
        r.Frames(1);
        Assert.Equal("小", view.nicknameInputField.Text);
    }

    [Fact]
    public void TheHiddenDebugWordSwitchesLoggingOnAndNeverReachesTheLog()
    {
        using var r = new RegisterRoad();
        var view = Open(r);
        // Upper case shows that the word is recognised whatever its case, and the "my" before it
        // that it need not stand alone.
        view.nicknameInputField!.Text = "my" + ModuleSettings.DebugWord.ToUpperInvariant();
        r.Key(KeyCode.Return);
        Assert.True(PlayerPrefsMgr.Instance.OpenKivaLogView);
        // The log must not reveal the word in any casing; the nickname is logged with that portion
        // replaced by asterisks.
        Assert.DoesNotContain(r.M.Logs.Entries, e => e.Message.Contains(ModuleSettings.DebugWord, StringComparison.OrdinalIgnoreCase));
        Assert.Contains("nickname: my***", r.M.Logs.Messages(LogLevel.Info));
    }
}
