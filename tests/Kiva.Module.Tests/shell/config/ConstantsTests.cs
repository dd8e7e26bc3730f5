/*
 * Checks the typed getters of the constants table, which keeps its values as text and converts
 * them when asked. Load writes key and value pairs as JSON and passes them to Deserialize, after
 * which a getter returns the converted value or its own default. The base fixture empties the
 * table around each test, which matters because a table that already holds data ignores a further
 * load.
 */
using _Scripts.Logic.Config;

namespace Kiva.Module.Tests.shell.config;

public sealed class ConstantsTests : ConfigTableFixture
{
    /// <summary>
    /// Keys and values go into the JSON without escaping, so they must not contain quotes or
    /// backslashes. Rows keep the order given and repeated keys stay in, which the repeated key
    /// test needs.
    /// </summary>
    private static void Load(params (string Key, string Value)[] rows) =>
        GlobalConstantConfig.Deserialize("[" + string.Join(",", rows.Select(r =>
            $$"""{"key":"{{r.Key}}","value":"{{r.Value}}","describe":"d"}""")) + "]");

    [Fact]
    public void An_empty_table_gives_every_default()
    {
        Assert.Equal(1, GlobalConstantConfig.GetAndroidResVer());
        Assert.Equal(1, GlobalConstantConfig.GetIosResVer());
        Assert.Equal(8, GlobalConstantConfig.GetStatusLimit());
        Assert.Equal(30f, GlobalConstantConfig.GetFirstGuideWaitTime());
        Assert.Equal(5f, GlobalConstantConfig.GetSelfStatusInterval());
        Assert.Equal(5f, GlobalConstantConfig.GetOtherStatusInterval());
        Assert.Equal(2f, GlobalConstantConfig.GetBulletIntervalTime());
        Assert.Equal(7f, GlobalConstantConfig.GetBulletMoveTime());
        Assert.Equal((15, 5), GlobalConstantConfig.GetGroupAnimTime());
        Assert.Equal((10, 5), GlobalConstantConfig.GetInteractionTime());
        Assert.Equal([-240, -190], GlobalConstantConfig.GetBulletTipsYPos());
        Assert.Equal((10, 50), GlobalConstantConfig.GetRegisterAgeRange());
        Assert.Equal((1.01f, 1.07f), GlobalConstantConfig.GetRefreshAvatarOffsets());
        Assert.Empty(GlobalConstantConfig.GetRandomState());
    }

    /// <summary>
    /// Fractions are cut towards zero: 12.9 gives 12 and -3.9 gives -3. With one number, three
    /// numbers or words, the whole default pair (15, 5) comes back, so "20" does not give (20, 5).
    /// </summary>
    [Theory]
    [InlineData("20; 8", 20, 8)]
    [InlineData("20", 15, 5)]
    [InlineData("1;2;3", 15, 5)]
    [InlineData("soon;later", 15, 5)]
    [InlineData("12.9;-3.9", 12, -3)]
    public void A_pair_needs_exactly_two_numbers(string value, int first, int second)
    {
        Load(("GroupAnimTime", value), ("AndroidResVer", "3"));
        Assert.Equal((first, second), GlobalConstantConfig.GetGroupAnimTime());
    }

    /// <summary>
    /// The number of lanes is free and spaces are trimmed, but one bad item discards the list:
    /// "-250;up" gives both default lanes and not -250 alone.
    /// </summary>
    [Theory]
    [InlineData("-300", new[] { -300 })]
    [InlineData(" -250 ; -180 ;-100", new[] { -250, -180, -100 })]
    [InlineData("-250;up", new[] { -240, -190 })]
    public void Bullet_lanes_are_every_item_as_an_integer(string value, int[] lanes)
    {
        Load(("BulletPosition", value));
        Assert.Equal(lanes, GlobalConstantConfig.GetBulletTipsYPos());
    }

    [Fact]
    public void The_age_range_puts_the_smaller_number_first()
    {
        // The row is found only under the key as spelled here.
        Load(("RegisterAgeRage", "60;18"));
        Assert.Equal((18, 60), GlobalConstantConfig.GetRegisterAgeRange());
    }

    [Fact]
    public void Values_that_are_no_numbers_give_the_defaults()
    {
        // One bad half drops the pair. The default also starts with 1.01, so it is the 1.07 that
        // shows the fallback.
        Load(("StatusLimit", "many"), ("BulletMoveTime", ""), ("RefreshAvatarOffsets", "1.01;x"));
        Assert.Equal(8, GlobalConstantConfig.GetStatusLimit());
        Assert.Equal(7f, GlobalConstantConfig.GetBulletMoveTime());
        Assert.Equal((1.01f, 1.07f), GlobalConstantConfig.GetRefreshAvatarOffsets());
    }

    [Fact]
    public void Decimals_read_the_same_on_a_german_desktop()
    {
        UseGermanDesktop();
        // "1,5" must not be read as 15, which a culture-neutral parse that accepts group
        // separators would give. "9.9" is cut to 9.
        Load(("BulletMoveTime", "7.5"), ("RefreshAvatarOffsets", "1.02;1.08"), ("StatusLimit", "9.9"), ("AndroidResVer", "1,5"));
        Assert.Equal(7.5f, GlobalConstantConfig.GetBulletMoveTime());
        Assert.Equal((1.02f, 1.08f), GlobalConstantConfig.GetRefreshAvatarOffsets());
        Assert.Equal(9, GlobalConstantConfig.GetStatusLimit());
        Assert.Equal(1, GlobalConstantConfig.GetAndroidResVer());
    }

    [Fact]
    public void Suggested_texts_are_trimmed_keep_empty_items_and_come_as_a_new_list()
    {
        Load(("HpRandomState", " 在听歌 ;;摸鱼中"));
        var first = GlobalConstantConfig.GetRandomState();
        Assert.Equal(["在听歌", "", "摸鱼中"], first);
        // Clearing the returned list must not reach the table: the next call still gives three
        // items, the empty one included.
        first.Clear();
        Assert.Equal(3, GlobalConstantConfig.GetRandomState().Count);
    }

    [Fact]
    public void A_repeated_key_fails_the_load_and_keeps_the_keys_before_it()
    {
        // Reading stops at the second StatusLimit. The rows before it stay, so 12 and 9 are found,
        // while GroupAnimTime comes after it and keeps its default.
        Assert.Throws<ConfigFormatException>(() => Load(("StatusLimit", "12"), ("BulletMoveTime", "9"), ("StatusLimit", "3"), ("GroupAnimTime", "1;1")));
        Assert.True(GlobalConstantConfig.IsHasData());
        Assert.Equal(12, GlobalConstantConfig.GetStatusLimit());
        Assert.Equal(9f, GlobalConstantConfig.GetBulletMoveTime());
        Assert.Equal((15, 5), GlobalConstantConfig.GetGroupAnimTime());
        // The partly filled table counts as loaded, so this load is ignored and the limit stays
        // 12.
        Load(("StatusLimit", "1"));
        Assert.Equal(12, GlobalConstantConfig.GetStatusLimit());
    }

    [Fact]
    public void Read_by_key_the_number_or_the_given_default()
    {
        Load(("FirstGuideWaitTime", "12.25"));
        Assert.Equal(12.25f, GlobalConstantConfig.GetDataByKey("FirstGuideWaitTime", 1));
        Assert.Equal(-1f, GlobalConstantConfig.GetDataByKey("Missing", -1));
    }
}
