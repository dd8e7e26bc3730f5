/*
 * Turns key, pointer and input-method state into edits of one string and two indices into it,
 * `anchor` and `focus`, and mirrors the result into a text component. Selecting or pressing the
 * field leads to `ActivateInputField`; from then on `Update` polls the keys and routes them
 * through `Insert`, `Remove` and `Move`, and `LateUpdate` scrolls the text to the caret. Every
 * loss of focus passes through `Deactivate`. Shown and stored text differ for passwords and during
 * composition, so layout calls take indices from `DisplayIndex`, and hits come back through
 * `SourceIndex`. While enabled, the field is the text component's decorator and draws the
 * selection and caret from there.
 */
using System.Numerics;
using System.Text;

namespace Kiva.Engine.UI;

/// <summary>
/// A text box typed into from the keyboard. A press gives it the focus (selecting everything when
/// <see cref="OnFocusSelectAll"/> is on); typed characters of any language insert at the caret, checked by the
/// <see cref="ContentType"/>, by <see cref="OnValidateInput"/> (per UTF-16 unit: return '\0' to refuse) and by
/// <see cref="CharacterLimit"/> (UTF-16 units); Backspace and Delete remove characters, the arrow keys, Home
/// and End move the caret (with Shift to select), Ctrl+A selects all, Enter submits (or breaks the line),
/// Escape cancels the edit. Text the input method is still composing shows at the caret, underlined, without
/// being part of <see cref="Text"/>. The field shows its text through <see cref="TextComponent"/> inside
/// <see cref="TextViewport"/>, scrolling a single line sideways to keep the caret in view, and its
/// <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler, ITextDecorator
{
    /// <summary>
    /// Seconds of unscaled time. A key pressed at 10.00 acts at once, is next due at 10.45, then at
    /// 10.49 and 10.53.
    /// </summary>
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;
    /// <summary>
    /// Home, End, Enter and Escape are left out and act once per press.
    /// </summary>
    private static readonly KeyCode[] RepeatingKeys =
        [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow];

    private string text = string.Empty;
    /// <summary>
    /// The text as it was when the focus came; `Deactivate` puts it back on cancel.
    /// </summary>
    private string originalText = string.Empty;
    /// <summary>
    /// Both indices lie between UTF-16 units of `text`. Equal values mean no selection, and either
    /// may be the smaller, so code that needs a range takes the minimum and maximum.
    /// </summary>
    private int anchor;
    private int focus;
    private bool focused;
    /// <summary>
    /// Start of the current blink cycle. Edits and caret keys reset it so that the caret shows
    /// right after them.
    /// </summary>
    private float blinkStart;
    /// <summary>
    /// For each held key, the time its next repeat is due. Cleared on focus, so a key already held
    /// by then does nothing until it is pressed again.
    /// </summary>
    private readonly Dictionary<KeyCode, float> nextRepeat = new();
    /// <summary>
    /// The component given this decorator in `OnEnable`, remembered because `TextComponent` may be
    /// reassigned before `OnDisable` has to release it.
    /// </summary>
    private Text? decorated;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>The area the text scrolls in; the text component's parent unless set.</summary>
    public RectTransform? TextViewport { get; set; }

    /// <summary>The most UTF-16 units the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Applied by `Insert` to typed characters only; text assigned from code is not checked against
    /// it.
    /// </summary>
    public ContentType ContentType { get; set; }

    public LineType LineType { get; set; }

    /// <summary>
    /// Refuses typing, Backspace and Delete, and hides the caret. Selecting, submitting and
    /// assigning `Text` still work.
    /// </summary>
    public bool ReadOnly { get; set; }

    public char AsteriskChar { get; set; } = '*';

    public bool OnFocusSelectAll { get; set; } = true;

    /// <summary>Caret blinks per second; 0 keeps it steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>
    /// In the text's own units: painting multiplies it by the frame's scale, and scrolling keeps
    /// this much room for it at the right edge.
    /// </summary>
    public float CaretWidth { get; set; } = 2f;

    /// <summary>The caret's colour; the text's colour unless set.</summary>
    public Color? CaretColor { get; set; }

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public EngineEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when the field loses the focus (submitted, cancelled or left).</summary>
    public EngineEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised when Enter ends a single-line (or multi-line submit) edit.</summary>
    public EngineEvent<string> OnSubmit { get; } = new();

    public EngineEvent<KeyboardStatus> OnKeyboardStatusChanged { get; } = new();

    /// <summary>Decides each typed UTF-16 unit: (text, index, unit) gives the unit to insert, or '\0' to refuse it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public bool IsFocused => focused;

    public bool IsMultiLine => LineType != LineType.SingleLine;

    /// <summary>
    /// Decides whether stored and shown indices differ, since such text is shown as one star per
    /// code point.
    /// </summary>
    private bool IsPassword => ContentType is ContentType.Password or ContentType.Pin;

    /// <summary>The caret, between UTF-16 units; setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => focus;
        set => anchor = focus = ClampIndex(value);
    }

    /// <summary>The fixed end of the selection.</summary>
    public int SelectionAnchorPosition
    {
        get => anchor;
        set => anchor = ClampIndex(value);
    }

    /// <summary>The moving end of the selection (where the caret is).</summary>
    public int SelectionFocusPosition
    {
        get => focus;
        set => focus = ClampIndex(value);
    }

    public bool HasSelectedText => anchor != focus;

    /// <summary>Text the input method is composing, shown at the caret while the field has the focus.</summary>
    public string CompositionString => focused ? Engine.Input.CompositionString : string.Empty;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        // Null counts as empty. The cut comes before the comparison, so with a limit of 3 and the
        // text "abc", assigning "abcd" changes nothing and raises no event.
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = CutAtRune(value, CharacterLimit);
        if (value == text) return;
        text = value;
        // Must follow the assignment, because `ClampIndex` measures against the new `text`.
        anchor = ClampIndex(anchor);
        focus = ClampIndex(focus);
        UpdateLabel();
        // Raised last, so listeners find the text, indices and label already in agreement.
        if (notify) OnValueChanged.Invoke(text);
    }

    /// <summary>
    /// Gives up one more unit when the cut would split a surrogate pair: one letter followed by an
    /// emoji is three units, and cutting it at 2 leaves just the letter.
    /// </summary>
    private static string CutAtRune(string s, int length) =>
        length > 0 && length < s.Length && char.IsHighSurrogate(s[length - 1]) ? s[..(length - 1)] : s[..length];

    /// <summary>
    /// Rounds down to the start of a pair: in a letter followed by an emoji (three units), index 2
    /// becomes 1.
    /// </summary>
    private int ClampIndex(int i)
    {
        i = Math.Clamp(i, 0, text.Length);
        // Never inside a surrogate pair.
        if (i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i--;
        return i;
    }

    public void SelectAll()
    {
        anchor = 0;
        focus = text.Length;
    }

    public void MoveTextEnd(bool shift)
    {
        focus = text.Length;
        if (!shift) anchor = focus;
    }

    public void MoveTextStart(bool shift)
    {
        focus = 0;
        if (!shift) anchor = focus;
    }

    /// <summary>Gives the field the keyboard focus.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || focused) return;
        // Set before `Select` below, so that an `OnSelect` arriving from it finds the field
        // focused and returns at once instead of starting a second edit.
        focused = true;
        originalText = text;
        if (OnFocusSelectAll) SelectAll();
        else MoveTextEnd(false);
        blinkStart = Engine.Time.UnscaledTime;
        nextRepeat.Clear();
        if (EventSystem.Current.CurrentSelectedGameObject != GameObject) Select();
        UpdateLabel();
        OnKeyboardStatusChanged.Invoke(KeyboardStatus.Visible);
    }

    /// <summary>Takes the focus away; the edit ends.</summary>
    public void DeactivateInputField() => Deactivate(KeyboardStatus.LostFocus, fromDeselect: false);

    private void Deactivate(KeyboardStatus status, bool fromDeselect)
    {
        if (!focused) return;
        // Cleared before any event, so a nested call from a listener or from `OnDeselect` stops at
        // the check above and the edit ends once. It also empties `CompositionString`, which lets
        // `UpdateLabel` drop unfinished input-method text.
        focused = false;
        // Raises `OnValueChanged` only if the edit had changed the text.
        if (status == KeyboardStatus.Canceled) SetText(originalText, notify: true);
        anchor = focus;
        UpdateLabel();
        OnKeyboardStatusChanged.Invoke(status);
        OnEndEdit.Invoke(text);
        // During a deselect the event system is already changing the selection, so it is left
        // alone. The comparison also keeps a selection that a listener has just moved to another
        // object.
        if (!fromDeselect && EventSystem.Current.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (TextComponent.Alive())
        {
            // Typed tags must show as plain characters, because the index mapping counts each of
            // their units as shown.
            TextComponent.SupportRichText = false;
            TextComponent.Decorator = this;
            decorated = TextComponent;
        }
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        // Ends a running edit first, so its listeners are still told when the field is switched
        // off mid-edit.
        Deactivate(KeyboardStatus.LostFocus, fromDeselect: false);
        // Released only if it is still ours; another decorator set in the meantime stays.
        if (decorated.Alive() && decorated.Decorator == this) decorated.Decorator = null;
        decorated = null;
        base.OnDisable();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        Deactivate(KeyboardStatus.LostFocus, fromDeselect: true);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!eventData.IsLeftButton) return;
        // Read before the base call, which may select the field and so focus it. The press that
        // gives the focus must not place the caret, or it would undo the select-all; only a press
        // on an already focused field does.
        var wasFocused = focused;
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        if (!focused) ActivateInputField();
        if (!wasFocused) return;
        var shift = Engine.Input.GetKey(KeyCode.LeftShift) || Engine.Input.GetKey(KeyCode.RightShift);
        focus = IndexAtScreen(eventData.Position, eventData.PressEventCamera);
        // With Shift held the anchor stays, so the press extends the selection.
        if (!shift) anchor = focus;
        blinkStart = Engine.Time.UnscaledTime;
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!focused || !eventData.IsLeftButton) return;
        // Only the moving end follows the pointer; the anchor stays put, which makes the drag a
        // selection.
        focus = IndexAtScreen(eventData.Position, eventData.PressEventCamera);
    }

    public void OnEndDrag(PointerEventData eventData) { }

    protected internal override void Update()
    {
        base.Update();
        if (!focused) return;
        // A field whose controls are switched off while it is being edited gives up the focus
        // here.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = Engine.Input;
        var ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        var shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        // Cancel and submit return before the typed characters are read, so nothing else from that
        // frame enters the text.
        if (input.GetKeyDown(KeyCode.Escape))
        {
            Deactivate(KeyboardStatus.Canceled, fromDeselect: false);
            return;
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // Only this line type breaks the line on Enter; the other multi-line kind submits like
            // a single line. This branch carries on to the remaining keys.
            if (LineType == LineType.MultiLineNewline)
            {
                Insert("\n");
            }
            else
            {
                // Raised while the field is still focused and before `OnEndEdit`, so a text set by
                // a submit listener is the one `OnEndEdit` reports.
                OnSubmit.Invoke(text);
                Deactivate(KeyboardStatus.Done, fromDeselect: false);
                return;
            }
        }
        if (ctrl && input.GetKeyDown(KeyCode.A)) SelectAll();
        foreach (var key in RepeatingKeys)
            if (Repeats(key)) HandleKey(key, shift);
        if (input.GetKeyDown(KeyCode.Home)) Move(0, shift);
        if (input.GetKeyDown(KeyCode.End)) Move(text.Length, shift);
        // Keeps a shortcut such as Ctrl+A from also typing its letter over the selection.
        if (!ctrl)
        {
            foreach (var c in input.Current.TypedCharacters)
            {
                // Control codes are handled as keys above, and `ConvertFromUtf32` throws on
                // surrogate code points.
                if (c < 32 || c == 127 || (c >= 0xD800 && c <= 0xDFFF)) continue;
                Insert(char.ConvertFromUtf32(c));
            }
        }
        // Needed even without an edit, since the composition can change from frame to frame while
        // `text` stays the same.
        UpdateLabel();
    }

    /// <summary>True on the frame a key goes down, then again at the repeat rate while it is held.</summary>
    private bool Repeats(KeyCode key)
    {
        var input = Engine.Input;
        var now = Engine.Time.UnscaledTime;
        if (input.GetKeyDown(key))
        {
            nextRepeat[key] = now + RepeatDelay;
            return true;
        }
        if (!input.GetKey(key))
        {
            nextRepeat.Remove(key);
            return false;
        }
        // A key with no entry was held before the focus came and does not repeat.
        if (nextRepeat.TryGetValue(key, out var due) && now >= due)
        {
            // Counted from the due time rather than from now, so uneven frames do not slow the
            // rate. At most one repeat happens per call.
            nextRepeat[key] = due + RepeatInterval;
            return true;
        }
        return false;
    }

    private void HandleKey(KeyCode key, bool shift)
    {
        blinkStart = Engine.Time.UnscaledTime;
        switch (key)
        {
            case KeyCode.Backspace:
                if (ReadOnly) return;
                if (HasSelectedText) DeleteSelection();
                else if (focus > 0) Remove(PreviousBoundary(focus), focus);
                break;
            case KeyCode.Delete:
                if (ReadOnly) return;
                if (HasSelectedText) DeleteSelection();
                else if (focus < text.Length) Remove(focus, NextBoundary(focus));
                break;
            case KeyCode.LeftArrow:
                // Without Shift an arrow first collapses the selection to its edge instead of
                // stepping: with 1 to 3 selected in "abcd", Left goes to 1 and Right to 3.
                if (HasSelectedText && !shift) focus = anchor = Math.Min(anchor, focus);
                else Move(PreviousBoundary(focus), shift);
                break;
            case KeyCode.RightArrow:
                if (HasSelectedText && !shift) focus = anchor = Math.Max(anchor, focus);
                else Move(NextBoundary(focus), shift);
                break;
            case KeyCode.UpArrow:
                // On a single line, Up goes to the start and Down to the end.
                Move(IsMultiLine ? LineStep(-1) : 0, shift);
                break;
            case KeyCode.DownArrow:
                Move(IsMultiLine ? LineStep(1) : text.Length, shift);
                break;
        }
    }

    protected internal override void LateUpdate()
    {
        if (focused) KeepCaretInView();
    }

    private void Move(int to, bool shift)
    {
        focus = ClampIndex(to);
        if (!shift) anchor = focus;
    }

    /// <summary>
    /// Steps over a surrogate pair as one. It works by code point, so a combining accent is a step
    /// of its own.
    /// </summary>
    private int PreviousBoundary(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : i - 1;

    private int NextBoundary(int i) => i >= text.Length ? text.Length : i + 1 < text.Length && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1;

    private int LineStep(int direction)
    {
        if (!TextComponent.Alive()) return focus;
        var layout = TextComponent.Layout;
        var caret = layout.CaretPosition(DisplayIndex(focus), out var lineHeight);
        // Aims at the middle of the neighbouring line: with the caret's top at 40 and a line
        // height of 20, Down probes y 70 and Up y 30. The x comes from the present caret each
        // time, so a column lost on a shorter line is not remembered.
        var target = new Vector2(caret.X, caret.Y + lineHeight / 2 + direction * lineHeight);
        return SourceIndex(layout.IndexAt(target));
    }

    private void DeleteSelection()
    {
        var start = Math.Min(anchor, focus);
        var end = Math.Max(anchor, focus);
        Remove(start, end);
    }

    /// <summary>
    /// Callers check `ReadOnly` and pass bounds that do not split a surrogate pair. An empty range
    /// raises no event.
    /// </summary>
    private void Remove(int start, int end)
    {
        if (end <= start) return;
        text = text.Remove(start, end - start);
        anchor = focus = start;
        UpdateLabel();
        OnValueChanged.Invoke(text);
    }

    /// <summary>Inserts typed text at the caret in place of the selection, unit by unit through the checks.</summary>
    private void Insert(string typed)
    {
        if (ReadOnly) return;
        var start = Math.Min(anchor, focus);
        var end = Math.Max(anchor, focus);
        // The selection is taken out first, so the limit counts only what stays: "hello" with
        // "ell" selected and a limit of 5 leaves room for three units.
        var rest = text.Remove(start, end - start);
        var accepted = new StringBuilder();
        foreach (var rune in typed.EnumerateRunes())
        {
            var units = rune.ToString();
            // The first character that does not fit ends the insertion, and a two-unit character
            // is never cut to fill one last unit.
            if (CharacterLimit > 0 && rest.Length + accepted.Length + units.Length > CharacterLimit) break;
            // The checks see the text with the earlier accepted characters in place. For a
            // two-unit character, both calls get this same string, with the index one higher on
            // the second.
            var current = rest.Insert(start, accepted.ToString());
            var index = start + accepted.Length;
            var piece = new StringBuilder();
            foreach (var unit in units)
            {
                var c = ContentValidation.Validate(ContentType, current, index + piece.Length, unit);
                // The custom check runs second and receives the unit as the content type left it,
                // which may differ from the typed one.
                if (c != '\0' && OnValidateInput is { } validate) c = validate(current, index + piece.Length, c);
                if (c == '\0')
                {
                    piece.Clear();
                    break;
                }
                piece.Append(c);
            }
            // A character goes in whole or not at all: a refused unit has emptied `piece`, so the
            // lengths differ, it is skipped and the loop goes on to the next character.
            if (piece.Length == units.Length) accepted.Append(piece);
        }
        // With nothing accepted and nothing selected the text is unchanged, so no event is raised.
        if (accepted.Length == 0 && start == end) return;
        text = rest.Insert(start, accepted.ToString());
        anchor = focus = start + accepted.Length;
        blinkStart = Engine.Time.UnscaledTime;
        UpdateLabel();
        OnValueChanged.Invoke(text);
    }

    /// <summary>Puts the shown text (stars for passwords, composition at the caret) into the text component.</summary>
    private void UpdateLabel()
    {
        var composition = CompositionString;
        if (TextComponent.Alive())
        {
            // Repeated here so that a component assigned after `OnEnable` is covered too.
            TextComponent.SupportRichText = false;
            // A single line must not wrap, because `KeepCaretInView` scrolls it sideways.
            TextComponent.HorizontalOverflow = IsMultiLine ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
            var shown = IsPassword ? new string(AsteriskChar, text.EnumerateRunes().Count()) : text;
            if (composition.Length > 0) shown = shown.Insert(DisplayIndex(focus), composition);
            TextComponent.Value = shown;
        }
        // The placeholder also hides while the first characters are still being composed and
        // `text` is empty.
        if (Placeholder.Alive()) Placeholder.Enabled = text.Length == 0 && composition.Length == 0;
    }

    /// <summary>The index in the shown text of a text index (passwords show one star per character).</summary>
    private int DisplayIndex(int i) => IsPassword ? text[..Math.Clamp(i, 0, text.Length)].EnumerateRunes().Count() : i;

    private int SourceIndex(int displayIndex)
    {
        var composition = CompositionString.Length;
        var caretShown = DisplayIndex(focus);
        // Takes the composition out of the index. With "abcd", the caret at 2 and "xy" being
        // composed, "abxycd" is shown: index 3, inside the composition, maps to 2, and index 5
        // maps to 3.
        if (composition > 0 && displayIndex > caretShown) displayIndex = Math.Max(caretShown, displayIndex - composition);
        if (!IsPassword) return ClampIndex(displayIndex);
        // Each star stands for one code point, so this walks that many characters to find the unit
        // index.
        var i = 0;
        var runes = 0;
        while (i < text.Length && runes < displayIndex)
        {
            i = NextBoundary(i);
            runes++;
        }
        return i;
    }

    private int IndexAtScreen(Vector2 screen, Camera? camera)
    {
        // Without a component or a usable hit the present caret is returned, so the caller leaves
        // it where it was.
        if (!TextComponent.Alive()) return focus;
        var rt = TextComponent.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, camera, out var local)) return focus;
        var r = rt.Rect;
        // Local y grows upwards from the pivot, while the layout measures down from the top left:
        // with XMin -100 and YMax 20, the local point (-70, 5) becomes (30, 15).
        return SourceIndex(TextComponent.Layout.IndexAt(new Vector2(local.X - r.XMin, r.YMax - local.Y)));
    }

    /// <summary>Shifts a single line's text sideways within the viewport so that the caret shows.</summary>
    private void KeepCaretInView()
    {
        if (IsMultiLine || !TextComponent.Alive()) return;
        var rt = TextComponent.RectTransform;
        // The scroll is read from the left offset, which needs anchors spanning the parent's
        // width; text set up otherwise is not moved.
        if (rt.AnchorMin.X != 0 || rt.AnchorMax.X != 1 || (int)TextComponent.Alignment % 3 != 0) return;
        var viewport = TextViewport.Alive() ? TextViewport : rt.Parent as RectTransform;
        if (viewport is null) return;
        var width = viewport.Rect.Width;
        var layout = TextComponent.Layout;
        // Follows the end of the composition, which is where the caret is painted.
        var caretX = layout.CaretPosition(DisplayIndex(focus) + CompositionString.Length, out _).X;
        // How far the text is shifted left. With a viewport 200 wide, a caret 2 wide at x 250 and
        // no scroll yet, 250 exceeds 198, so the scroll becomes 52 and the text moves by -52.
        var scroll = -rt.OffsetMin.X;
        if (caretX - scroll > width - CaretWidth) scroll = caretX - width + CaretWidth;
        if (caretX - scroll < 0) scroll = caretX;
        // Pulls the text back after deletions, so no needless gap stays at the right; text that
        // fits with its caret returns to 0.
        scroll = Math.Clamp(scroll, 0, Math.Max(0, layout.Width - width + CaretWidth));
        var shift = -scroll - rt.OffsetMin.X;
        // Moves the whole rectangle rather than its left edge, which would change its width. Tiny
        // differences are ignored.
        if (MathF.Abs(shift) >= 0.01f) rt.AnchoredPosition += new Vector2(shift, 0);
    }

    void ITextDecorator.PaintBehind(UiPaintContext context, Text label, TextLayout layout, TextFrame frame)
    {
        // `from` and `to` below do not count composed characters, so the highlight would land on
        // the wrong ones during composition.
        if (!focused || !HasSelectedText || CompositionString.Length > 0) return;
        var from = DisplayIndex(Math.Min(anchor, focus));
        var to = DisplayIndex(Math.Max(anchor, focus));
        var color = SelectionColor with { A = SelectionColor.A * context.Alpha };
        // Draws one rectangle per line, with the selection trimmed to that line's own range.
        for (var li = layout.LineOf(from); li < layout.Lines.Count && layout.Lines[li].SourceStart <= to; li++)
        {
            var line = layout.Lines[li];
            var x0 = layout.XInLine(li, Math.Max(from, line.SourceStart));
            var x1 = layout.XInLine(li, Math.Min(to, line.SourceEnd));
            if (x1 <= x0) continue;
            var tl = frame.ToScreen(new Vector2(x0, line.Top));
            // `tl` is the top-left corner and screen y grows upwards, so the height is subtracted
            // to reach the rectangle's lower edge.
            context.List.Add(new OverlayRect(new Rect(tl.X, tl.Y - line.Height * frame.Scale, (x1 - x0) * frame.Scale, line.Height * frame.Scale), color));
        }
    }

    void ITextDecorator.PaintFront(UiPaintContext context, Text label, TextLayout layout, TextFrame frame)
    {
        if (!focused) return;
        var color = (CaretColor ?? label.Color) with { A = (CaretColor ?? label.Color).A * context.Alpha };
        var composition = CompositionString;
        var caretShown = DisplayIndex(focus);
        if (composition.Length > 0)
        {
            var a = layout.CaretPosition(caretShown, out var h);
            var b = layout.CaretPosition(caretShown + composition.Length, out _);
            var under = frame.ToScreen(new Vector2(a.X, a.Y + h * 0.92f));
            context.List.Add(new OverlayRect(new Rect(under.X, under.Y, Math.Max(1, (b.X - a.X) * frame.Scale), Math.Max(1, frame.Scale * 1.5f)), color));
            // Puts the caret after the composed text, which `DisplayIndex` does not count.
            caretShown += composition.Length;
        }
        if (ReadOnly) return;
        var elapsed = Engine.Time.UnscaledTime - blinkStart;
        // Visible in the first half of each cycle: at a rate of 0.85 it shows for about 0.59
        // seconds, then hides for as long. A rate of 0 skips the test.
        if (CaretBlinkRate > 0 && elapsed * CaretBlinkRate * 2 % 2 >= 1) return;
        var p = layout.CaretPosition(caretShown, out var lineHeight);
        var top = frame.ToScreen(p);
        // At least 1 wide after scaling, so a small canvas does not thin the caret away.
        context.List.Add(new OverlayRect(new Rect(top.X, top.Y - lineHeight * frame.Scale, Math.Max(1, CaretWidth * frame.Scale), lineHeight * frame.Scale), color));
    }
}
