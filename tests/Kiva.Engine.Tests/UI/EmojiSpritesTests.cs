using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI;

public class EmojiSpritesTests
{
    // The emoji the module's pages and the seeded users' nicknames show each have a picture of their own.
    [Theory]
    [InlineData(0x1F43B, "bear")]
    [InlineData(0x1F44B, "wave")]
    [InlineData(0x1FAAA, "id_card")]
    [InlineData(0x2728, "sparkles")]
    public void Emoji_shown_on_the_pages_draw_their_own_picture_not_the_plain_face(int codePoint, string name)
    {
        Assert.True(EmojiSprites.IsEmoji(codePoint));
        Assert.Same(EmojiSprites.Get(name), EmojiSprites.ForCodePoint(codePoint));
        Assert.NotSame(EmojiSprites.Get(EmojiSprites.Fallback), EmojiSprites.ForCodePoint(codePoint));
    }
}
