/*
 * Checks the outfit, suit and activity tables: lookup by id, the outfit list of a tab, the
 * detection of a complete suit, and the refusal of malformed text. Tests pass JSON to Deserialize
 * and then read the static tables. A table takes rows only while it is empty, and the outfit table
 * notifies observers through Facade when it is first filled. The base fixture empties the tables
 * around each test.
 */
using _Scripts.Logic.Config;
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Net.Http;
using Observers;

namespace Kiva.Module.Tests.shell.config;

public sealed class OutfitTablesTests : ConfigTableFixture
{
    /// <summary>
    /// Type 2 has three rows, of which 10042 has category 0 and so is missing from the default
    /// catalogue.
    /// </summary>
    private const string Outfits = """
        [{"id":10008,"name":"短发","type":2,"category":1,"resource":"Hair_Short","texture":"hair_short_black","gender":1},
         {"id":10042,"name":"长发","type":2,"category":0},
         {"id":10006,"name":"T恤","type":4,"category":1},
         {"id":10041,"name":"栗色短发","type":2,"category":1},
         {"id":10091,"name":"套装","type":0,"subType":7}]
        """;

    private const string Suits = """
        [{"id":3,"suits":"10041;10022"},
         {"id":7,"suits":"10008;10006"},
         {"id":8,"suits":"10006;10008"},
         {"id":9,"suits":"10042;"}]
        """;

    /// <summary>
    /// The order of the worn ids does not matter, and the answer 0 means that no suit is complete.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0", "0", "0" }, 0)]
    [InlineData(new[] { "10008", "0", "10006", "10061" }, 7)]   // suit 7 plus an unrelated id
    [InlineData(new[] { "10006", "10008", "10041", "10022" }, 3)] // suits 3, 7 and 8 all complete: the first in table order
    [InlineData(new[] { "10042", "0" }, 0)]                      // "10042;" has an empty part that nothing wears
    public void A_suit_is_the_first_in_table_order_whose_parts_are_all_worn(string[] worn, int suit)
    {
        SuitConfig.Deserialize(Suits);
        Assert.Equal(suit, SuitConfig.IsSuit(worn.ToList()));
    }

    [Fact]
    public void Suit_parts_are_untrimmed_and_keep_empty_items()
    {
        SuitConfig.Deserialize("""[{"id":1,"suits":" 1; 2;;"}]""");
        // " 1; 2;;" splits into four parts, with the spaces kept and two empty items at the end.
        Assert.Equal([" 1", " 2", "", ""], SuitConfig.GetData(1)!.GetSuits());
        // The second argument holds the parts: an empty list of parts is contained in any outfit,
        // and the comparison respects case.
        Assert.True(SuitConfig.IsContainsAll(["a"], []));
        Assert.False(SuitConfig.IsContainsAll(["A"], ["a"]));
        Assert.Null(SuitConfig.GetData(2));
    }

    [Fact]
    public void A_tab_without_owned_outfits_lists_the_default_catalogue_of_that_type_in_table_order()
    {
        OutfitConfig.Deserialize(Outfits);
        Assert.Equal([10008, 10041], OutfitConfig.GetOutfitList(2, null).Select(r => r.id));
    }

    [Fact]
    public void A_tab_with_owned_outfits_follows_their_order_and_ignores_the_catalogue_flag()
    {
        OutfitConfig.Deserialize(Outfits);
        // Of these ids 99999 has no row and 10006 is of type 4, so both drop out. 10042 stays
        // despite its category 0, and the rest keep the order of this list.
        var owned = new[] { 10041, 99999, 10006, 10042, 10008 }.Select(id => new Mapi.DressInfo { id = id }).ToList();
        Assert.Equal([10041, 10042, 10008], OutfitConfig.GetOutfitList(2, owned).Select(r => r.id));
    }

    [Fact]
    public void Rows_keep_their_fields_and_missing_members_stay_empty()
    {
        OutfitConfig.Deserialize(Outfits);
        var hair = OutfitConfig.GetData(10008)!;
        Assert.Equal(("Hair_Short", "hair_short_black", 1), (hair.resource, hair.texture, hair.gender));
        Assert.Null(OutfitConfig.GetData(10042)!.resource);
        Assert.Equal(7, OutfitConfig.GetData(10091)!.subType);
        Assert.Null(OutfitConfig.GetData(1));
    }

    [Fact]
    public void The_outfit_table_announces_its_first_filling_only()
    {
        using var engine = new ModuleTestEngine();
        new GameObject("Hub").AddComponent<Facade>();
        var announced = 0;
        // Registered before the first load, since the notice is sent during Deserialize and would
        // otherwise be missed.
        Facade.Instance!.RegisterObserver("UpdateConfigData", _ => ++announced > 0);

        OutfitConfig.Deserialize(Outfits);
        // The table already has rows, so this text is ignored: the count stays 5, id 1 is not
        // found and no second notice goes out.
        OutfitConfig.Deserialize("""[{"id":1,"type":1}]""");

        Assert.Equal(1, announced);
        Assert.Equal(5, OutfitConfig.dict.Count);
        Assert.Null(OutfitConfig.GetData(1));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"id\":1}")]
    [InlineData("[1,2]")]
    [InlineData("[{\"id\":1},{\"id\":1}]")]
    [InlineData("[{\"id\":\"one\"}]")]
    public void A_text_that_is_no_array_of_unique_rows_fails_and_leaves_the_table_empty(string text)
    {
        // The three tables treat these texts alike. With a repeated id the first row is not kept
        // either, unlike in the constants table, which keeps the rows before the repeat.
        Assert.Throws<ConfigFormatException>(() => OutfitConfig.Deserialize(text));
        Assert.Throws<ConfigFormatException>(() => SuitConfig.Deserialize(text));
        Assert.Throws<ConfigFormatException>(() => DressActiveConfig.Deserialize(text));
        Assert.False(OutfitConfig.IsHasData() || SuitConfig.IsHasData() || DressActiveConfig.IsHasData());
    }

    [Fact]
    public void A_null_text_is_ignored_and_an_empty_array_leaves_the_table_to_be_asked_again()
    {
        // Null returns without an exception, whereas an empty string is refused as malformed. "[]"
        // is well formed but brings no rows, so the table stays open for the next load.
        OutfitConfig.Deserialize(null);
        OutfitConfig.Deserialize("[]");
        Assert.False(OutfitConfig.IsHasData());
        OutfitConfig.Deserialize(Outfits);
        Assert.True(OutfitConfig.IsHasData());
    }

    [Fact]
    public void Activities_have_no_row_0_unless_the_table_holds_one()
    {
        DressActiveConfig.Deserialize("""[{"id":1,"text":"限时","bg":"tag_bg_red","color":"#FFFFFF"}]""");
        // Id 0 gets no built-in row here, so the lookup answers null.
        Assert.Null(DressActiveConfig.GetData(0));
        Assert.Equal("#FFFFFF", DressActiveConfig.GetData(1)!.color);
    }
}
