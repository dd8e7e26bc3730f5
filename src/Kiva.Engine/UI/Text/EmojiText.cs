namespace Kiva.Engine.UI;

/// <summary>
/// A text that shows emoji as inline pictures (<see cref="EmojiSprites"/>): Unicode emoji characters, with
/// their variation selectors, skin tones and joined sequences, and the tag <c>&lt;emoji=NAME&gt;</c> for a
/// picture by name (for example <c>好开心&lt;emoji=heart&gt;</c>). Each emoji takes a square of the font size,
/// and counts in <see cref="Text.PreferredWidth"/> with that width.
/// </summary>
public sealed class EmojiText : Text
{
    protected override bool SupportsEmoji => true;
}
