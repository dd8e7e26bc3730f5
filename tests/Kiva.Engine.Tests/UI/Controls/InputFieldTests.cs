/*
 * Checks text editing through simulated keys, typed text and clicks. Setup builds one field on its
 * own fixture and records each event the field raises, so a test acts through Focus, Type and Key
 * and then compares the text, the caret and the recorded lists. Input is read per frame, which is
 * why each helper ends with a step. Positions and limits count UTF-16 units, so an emoji such as 😀
 * counts as two, yet editing must never leave half of one behind.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI.Controls;

public class InputFieldTests
{
    private sealed class Setup : IDisposable
    {
        public Setup()
        {
            Field = UiControls.InputField(Ui.Root, "Field", new Vector2(400, 80), "昵称");
            Field.OnValueChanged.AddListener(v => Changes.Add(v));
            Field.OnEndEdit.AddListener(v => Ends.Add(v));
            Field.OnSubmit.AddListener(v => Submits.Add(v));
            Field.OnKeyboardStatusChanged.AddListener(s => Statuses.Add(s));
            Ui.Step();
        }

        /// <summary>
        /// Property initializers run before the constructor body, so the fixture and the lists
        /// already exist when the constructor uses them.
        /// </summary>
        public UiFixture Ui { get; } = new();
        public InputField Field { get; }
        public List<string> Changes { get; } = new();
        public List<string> Ends { get; } = new();
        public List<string> Submits { get; } = new();
        public List<KeyboardStatus> Statuses { get; } = new();

        public void Focus() => Ui.Click(Field.RectTransform);

        public void Type(string text)
        {
            Ui.Input.Type(text);
            Ui.Step();
        }

        /// <summary>
        /// Holds the key for one frame and lets it go in the next, so that a second call with the
        /// same key counts as a new press. Shift goes down before the key so that both are seen in
        /// the same frame.
        /// </summary>
        public void Key(KeyCode key, bool shift = false)
        {
            if (shift) Ui.Input.SetKey(KeyCode.LeftShift, true);
            Ui.Input.SetKey(key, true);
            Ui.Step();
            Ui.Input.SetKey(key, false);
            Ui.Input.SetKey(KeyCode.LeftShift, false);
            Ui.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void AClickFocusesTheFieldAndTypedTextOfAnyScriptInsertsAtTheCaret()
    {
        using var s = new Setup();
        s.Focus();
        Assert.True(s.Field.IsFocused);
        Assert.Equal([KeyboardStatus.Visible], s.Statuses);
        s.Type("你好");
        s.Type("😀a");
        Assert.Equal("你好😀a", s.Field.Text);
        Assert.Equal(s.Field.Text.Length, s.Field.CaretPosition);
        // One change is reported per character, not per Type call, and the two units of the emoji
        // arrive together.
        Assert.Equal(["你", "你好", "你好😀", "你好😀a"], s.Changes);
        Assert.Equal("你好😀a", s.Field.TextComponent!.Value);
        Assert.False(s.Field.Placeholder!.Enabled);

        s.Key(KeyCode.LeftArrow);
        s.Key(KeyCode.LeftArrow);
        // The caret starts at 5, the length in units; the first step passes "a" to 4 and the
        // second passes both units of the emoji to 2.
        Assert.Equal(2, s.Field.CaretPosition);
        s.Type("呀");
        Assert.Equal("你好呀😀a", s.Field.Text);
    }

    [Fact]
    public void BackspaceAndDeleteRemoveWholeCharactersAndSelectionsGoFirst()
    {
        using var s = new Setup();
        s.Focus();
        s.Type("ab😀cd");
        s.Key(KeyCode.LeftArrow);
        s.Key(KeyCode.LeftArrow);
        // Two steps left of the end, 6, the caret is at 4, just behind the emoji, so this removes
        // units 2 and 3.
        s.Key(KeyCode.Backspace);
        Assert.Equal("abcd", s.Field.Text);
        Assert.Equal(2, s.Field.CaretPosition);
        s.Key(KeyCode.Delete);
        Assert.Equal("abd", s.Field.Text);
        s.Key(KeyCode.Home);
        s.Key(KeyCode.RightArrow, shift: true);
        s.Key(KeyCode.RightArrow, shift: true);
        // The anchor stays where the selection began while the focus moves with the arrow; typing
        // then replaces the selected "ab".
        Assert.Equal(0, s.Field.SelectionAnchorPosition);
        Assert.Equal(2, s.Field.SelectionFocusPosition);
        s.Type("X");
        Assert.Equal("Xd", s.Field.Text);
    }

    [Fact]
    public void HeldKeysRepeatAfterADelay()
    {
        using var s = new Setup();
        s.Focus();
        s.Type("abcdefghij");
        s.Ui.Input.SetKey(KeyCode.Backspace, true);
        s.Ui.Step();
        Assert.Equal("abcdefghi", s.Field.Text);
        // The first erase comes with the press itself. Thirteen more frames fall within the delay,
        // and a repeat must come in the three after them.
        s.Ui.Step(13);
        Assert.Equal("abcdefghi", s.Field.Text);
        s.Ui.Step(3);
        Assert.True(s.Field.Text.Length < 9);
    }

    [Fact]
    public void TheCharacterLimitRefusesWhatWouldNotFitWithoutSplittingACharacter()
    {
        using var s = new Setup();
        s.Field.CharacterLimit = 4;
        s.Focus();
        // "abc" leaves room for one unit and the emoji needs two, so it is refused whole. The "d"
        // of the next call still fits.
        s.Type("abc😀");
        Assert.Equal("abc", s.Field.Text);
        s.Type("d😀");
        Assert.Equal("abcd", s.Field.Text);
        // Text set from code is cut to the limit as well, here from six units to four.
        s.Field.Text = "123456";
        Assert.Equal("1234", s.Field.Text);
    }

    [Fact]
    public void EnterSubmitsAndEndsTheEditEscapeCancelsIt()
    {
        using var s = new Setup();
        s.Field.Text = "old";
        s.Focus();
        // The result is "new" and not "oldnew": typing right after the focusing click replaces the
        // old text.
        s.Type("new");
        s.Key(KeyCode.Return);
        Assert.Equal(["new"], s.Submits);
        Assert.Equal(["new"], s.Ends);
        Assert.False(s.Field.IsFocused);
        Assert.Equal(KeyboardStatus.Done, s.Statuses[^1]);

        s.Focus();
        s.Type("zzz");
        // Escape brings back the text the field had when it gained focus and submits nothing, so
        // the submit list still holds one entry.
        s.Key(KeyCode.Escape);
        Assert.Equal("new", s.Field.Text);
        Assert.Equal(KeyboardStatus.Canceled, s.Statuses[^1]);
        Assert.Equal(["new"], s.Submits);
    }

    [Fact]
    public void PressingElsewhereEndsTheEditAndSetTextWithoutNotifyStaysQuiet()
    {
        using var s = new Setup();
        s.Focus();
        s.Type("hi");
        // A point near the corner of the screen, well away from the field in the middle.
        s.Ui.Press(new Vector2(3, 3));
        s.Ui.Release();
        Assert.False(s.Field.IsFocused);
        Assert.Equal(["hi"], s.Ends);
        Assert.Equal(KeyboardStatus.LostFocus, s.Statuses[^1]);

        // Typing has already reported changes, so the count is compared with this one instead of
        // zero.
        var before = s.Changes.Count;
        s.Field.SetTextWithoutNotify("quiet");
        Assert.Equal("quiet", s.Field.Text);
        Assert.Equal(before, s.Changes.Count);
        Assert.Equal("quiet", s.Field.TextComponent!.Value);
    }

    [Fact]
    public void CompositionShowsAtTheCaretWithoutEnteringTheText()
    {
        using var s = new Setup();
        s.Focus();
        s.Type("我");
        s.Ui.Input.Composition = "men";
        s.Ui.Step();
        Assert.Equal("我", s.Field.Text);
        Assert.Equal("我men", s.Field.TextComponent!.Value);
        // Clearing the composition and typing the finished character in one frame stands for the
        // input method committing it. The component must then show the character once, without the
        // leftover "men".
        s.Ui.Input.Composition = "";
        s.Ui.Input.Type("们");
        s.Ui.Step();
        Assert.Equal("我们", s.Field.Text);
        Assert.Equal("我们", s.Field.TextComponent.Value);
    }

    /// <summary>
    /// The filter works on each character given the text so far: a minus passes only at the start,
    /// and a second dot or a second @ is dropped while the characters after it are kept.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a3-", "-123")]
    [InlineData(ContentType.DecimalNumber, "1.5.2x", "1.52")]
    [InlineData(ContentType.Alphanumeric, "ab_1 中", "ab1")]
    [InlineData(ContentType.EmailAddress, "a@b@c.d", "a@bc.d")]
    [InlineData(ContentType.Pin, "12ab34", "1234")]
    public void ContentTypesFilterTypedCharacters(ContentType type, string typed, string expected)
    {
        using var s = new Setup();
        s.Field.ContentType = type;
        s.Focus();
        s.Type(typed);
        Assert.Equal(expected, s.Field.Text);
    }

    [Fact]
    public void TheValidatorSeesEachUnitAndCanRefuseIt()
    {
        using var s = new Setup();
        // Refuses characters outside the basic plane, as the nickname rules do.
        s.Field.OnValidateInput = (_, _, c) => char.IsSurrogate(c) ? '\0' : c;
        s.Focus();
        // The emoji reaches the validator as two surrogates, and each is refused by returning
        // '\0', so only the letters remain.
        s.Type("a😀b");
        Assert.Equal("ab", s.Field.Text);
    }

    [Fact]
    public void PasswordsShowStars()
    {
        using var s = new Setup();
        s.Field.ContentType = ContentType.Password;
        s.Focus();
        s.Type("秘密1");
        Assert.Equal("秘密1", s.Field.Text);
        // One star stands for each of the three characters, while Text keeps the real value.
        Assert.Equal("***", s.Field.TextComponent!.Value);
    }

    [Fact]
    public void ALongLineScrollsToKeepTheCaretInsideTheViewport()
    {
        using var s = new Setup();
        s.Focus();
        s.Type(new string('很', 30));
        s.Ui.Step();
        var text = s.Field.TextComponent!.RectTransform;
        // A negative left offset means that the text has been shifted left to bring its end into
        // view.
        Assert.True(text.OffsetMin.X < 0);
        // The layout gives the caret in canvas units from the left of the text, so it is scaled to
        // pixels and added to the text's screen edge before it is compared with the viewport.
        var caret = RectTransformUtility.ScreenRect(text).XMin + s.Field.TextComponent.Layout.CaretPosition(30, out _).X * s.Ui.Canvas.ScaleFactor;
        var view = RectTransformUtility.ScreenRect(s.Field.TextViewport!);
        Assert.InRange(caret, view.XMin, view.XMax + 0.5f);
    }
}
