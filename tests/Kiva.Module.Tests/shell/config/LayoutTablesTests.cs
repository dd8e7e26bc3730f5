/*
 * Checks the home page layout table, whose rows pack the stands into delimited strings that are
 * split and converted when read. Tests load a JSON text and then ask a row for its positions,
 * directions and rotations, or ask the table for a row by id or at random.
 */
using System.Numerics;
using _Scripts.Logic.Config;

namespace Kiva.Module.Tests.shell.config;

public sealed class LayoutTablesTests : ConfigTableFixture
{
    /// <summary>
    /// In "positon" semicolons separate the stands, and bars separate x, y, z and the direction
    /// within one. "rotation" holds one angle per stand. Row 3 is incomplete on purpose.
    /// </summary>
    private const string Layouts = """
        [{"id":0,"positon":"1.5|0|-2|1;-1.6|0|1.2|0;1.6|0|1.2|1;-2.6|0|3|0;0|0|3.4|1;2.6|0|3|0","rotation":"0;15;-15;20.5;0;-20"},
         {"id":3,"positon":"x|1|2|1;4|5;","rotation":"10;ten"}]
        """;

    [Fact]
    public void Six_stands_give_six_positions_and_their_directions()
    {
        // With a comma as the desktop's decimal sign, 1.5 and 20.5 must still be read as written.
        UseGermanDesktop();
        HomePagePosConfig.Deserialize(Layouts);
        var layout = HomePagePosConfig.GetData(0)!;
        var positions = layout.GetPosList();
        Assert.Equal(6, positions.Count);
        Assert.Equal(new Vector3(1.5f, 0, -2), positions[0]);
        Assert.Equal(["1", "0", "1", "0", "1", "0"], layout.GetDirectionList());
        Assert.Equal("1", layout.GetDirection(4));
        Assert.Equal([0f, 15f, -15f, 20.5f, 0f, -20f], layout.GetRotationList());
    }

    [Fact]
    public void Fields_that_are_missing_or_no_number_read_as_0()
    {
        HomePagePosConfig.Deserialize(Layouts);
        var layout = HomePagePosConfig.GetData(3)!;
        // "x|1|2|1;4|5;" makes three stands: x is no number and becomes 0, "4|5" lacks its z, and
        // the text after the last semicolon is an empty stand at zero.
        Assert.Equal([new Vector3(0, 1, 2), new Vector3(4, 5, 0), Vector3.Zero], layout.GetPosList());
        Assert.Equal(["1", "0", "0"], layout.GetDirectionList());
        // A stand past the end of the list answers "0" and does not throw.
        Assert.Equal("0", layout.GetDirection(7));
        Assert.Equal([10f, 0f], layout.GetRotationList());
    }

    [Fact]
    public void An_unknown_layout_falls_back_to_row_0_and_one_row_is_always_the_random_one()
    {
        HomePagePosConfig.Deserialize(Layouts);
        Assert.Equal(0, HomePagePosConfig.GetData(42)!.id);
        Assert.Equal([0, 3], HomePagePosConfig.Keys());
        // Leaves id 5 as the only row, so each of the 20 random draws has to return it.
        HomePagePosConfig.Reset();
        HomePagePosConfig.Deserialize("""[{"id":5,"positon":"0|0|0|1"}]""");
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal(5, HomePagePosConfig.GetRandomData()!.id));
    }

    [Fact]
    public void An_empty_table_answers_no_layout()
    {
        Assert.Null(HomePagePosConfig.GetRandomData());
        Assert.Null(HomePagePosConfig.GetData(0));
        Assert.Throws<ConfigFormatException>(() => HomePagePosConfig.Deserialize(""));
        Assert.Throws<ConfigFormatException>(() => HomePagePosConfig.Deserialize("""[{"id":1},{"id":1}]"""));
        Assert.False(HomePagePosConfig.IsHasData());
    }
}
