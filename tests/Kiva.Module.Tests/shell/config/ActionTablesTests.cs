/*
 * Checks the tables for actions, props and group actions by loading small JSON texts and reading
 * them back. Group rows name action ids, which are looked up in the action table to get clip
 * names, so a test loads the actions before it asks for a group. The tables are static; the base
 * fixture empties them around each test, because a filled table would carry its rows into the next
 * one.
 */
using _Scripts.Logic.Config;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.shell.config;

public sealed class ActionTablesTests : ConfigTableFixture
{
    /// <summary>
    /// Row 16 is the only one not in use. The tag 2 rows 12, 15 and 17 have orders 3, 1 and 2, so a
    /// sorted tab reads 15, 17, 12. A rotation holds one angle per stand, split by semicolons.
    /// </summary>
    private const string Actions = """
        [{"id":0,"isUsed":1,"tag":1,"order":0,"mainaction":"idle"},
         {"id":12,"isUsed":1,"tag":2,"order":3,"mainaction":"wave","rotation":"90;0;270","type":2,"propId":1},
         {"id":15,"isUsed":1,"tag":2,"order":1,"mainaction":"clap","rotation":""},
         {"id":16,"isUsed":0,"tag":2,"order":0,"mainaction":"old"},
         {"id":17,"isUsed":1,"tag":2,"order":2,"mainaction":"bow","rotation":"22.5;x"}]
        """;

    [Fact]
    public void Only_actions_in_use_are_kept_and_others_fall_back_to_row_0()
    {
        AnimationConfig.Deserialize(Actions);
        Assert.Equal([0, 12, 15, 17], AnimationConfig.Keys());
        Assert.Equal("idle", AnimationConfig.GetAnimData(16)!.mainaction);
        Assert.Equal("idle", AnimationConfig.GetAnimData(999)!.mainaction);
        Assert.True(AnimationConfig.GetAnimData(12)!.IsPropAnimType());
        Assert.False(AnimationConfig.GetAnimData(15)!.IsPropAnimType());
    }

    [Fact]
    public void A_table_with_no_action_in_use_stays_empty_and_is_asked_again()
    {
        // Only isUsed 1 keeps a row, so the 2 is dropped like the 0. With no row kept the table
        // does not count as loaded, and the next text can fill it.
        AnimationConfig.Deserialize("""[{"id":0,"isUsed":0},{"id":1,"isUsed":2}]""");
        Assert.False(AnimationConfig.IsHasData());
        AnimationConfig.Deserialize(Actions);
        Assert.True(AnimationConfig.IsHasData());
    }

    [Fact]
    public void A_repeated_id_among_the_actions_in_use_fails_but_not_among_dropped_ones()
    {
        Assert.Throws<ConfigFormatException>(() => AnimationConfig.Deserialize("""[{"id":1,"isUsed":1},{"id":1,"isUsed":1}]"""));
        // The failed load leaves nothing behind, not even the first of the two rows.
        Assert.False(AnimationConfig.IsHasData());
        AnimationConfig.Deserialize("""[{"id":1,"isUsed":1},{"id":1,"isUsed":0}]""");
        Assert.Equal([1], AnimationConfig.Keys());
    }

    /// <summary>
    /// Action 12 has "90;0;270": stand 2 gives 270 + 180 = 450, which is not wrapped to 90. Stand 3
    /// lies past the list and counts as 0, which gives 180, as does the empty rotation of action
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(12, 2, 450f)]
    [InlineData(12, 3, 180f)]
    [InlineData(15, 0, 180f)]
    [InlineData(17, 0, 202.5f)]
    [InlineData(17, 1, 180f)]  // an angle that is no number counts as 0
    public void Facing_is_the_stand_angle_plus_180(int action, int stand, float facing)
    {
        // German writes decimals with a comma, so "22.5" gives 202.5 only if the parsing ignores
        // the desktop culture.
        UseGermanDesktop();
        AnimationConfig.Deserialize(Actions);
        Assert.Equal(facing, AnimationConfig.GetRoleRotation(action, stand));
    }

    [Fact]
    public void A_tab_lists_its_actions_by_order_and_answers_the_same_list_later()
    {
        AnimationConfig.Deserialize(Actions);
        var tab = AnimationConfig.GetAnimDataByTag(2);
        Assert.Equal([15, 17, 12], tab.Select(r => r.id));
        // Callers share one list instance, so a caller that changed it would change the tab for
        // the others.
        Assert.Same(tab, AnimationConfig.GetAnimDataByTag(2));
    }

    [Fact]
    public void A_tab_asked_before_the_table_loaded_fills_once_it_has()
    {
        // This empty answer must not be remembered, or the tab would stay empty after the load.
        Assert.Empty(AnimationConfig.GetAnimDataByTag(2));
        AnimationConfig.Deserialize(Actions);
        Assert.Equal([15, 17, 12], AnimationConfig.GetAnimDataByTag(2).Select(r => r.id));
    }

    [Fact]
    public void Props_fall_back_to_row_0()
    {
        AnimationPropConfig.Deserialize("""[{"id":0,"prefab":"Prop_Balloon"},{"id":2,"prefab":"Prop_Umbrella"}]""");
        Assert.Equal("Prop_Umbrella", AnimationPropConfig.GetAnimData(2)!.prefab);
        Assert.Equal("Prop_Balloon", AnimationPropConfig.GetAnimData(5)!.prefab);
        Assert.Equal([0, 2], AnimationPropConfig.Keys());
    }

    [Fact]
    public void A_group_of_five_stands_still_gives_five_clips_after_the_error_line()
    {
        using var engine = new ModuleTestEngine();
        using var log = new LogCapture();
        AnimationConfig.Deserialize(Actions);
        AnimationGroupConfig.Deserialize("""[{"id":4,"groupanims":"12;15;17;0;12"}]""");

        // The table has one row, so the random pick can only be id 4. Its fourth stand names
        // action 0 and gives "idle".
        var clips = AnimationGroupConfig.GetRandomGroupConfigData();

        Assert.Equal(["wave", "clap", "bow", "idle", "wave"], clips);
        Assert.Contains("角色的组合动作不是6个人的，请检查配置3da_action_group", log.Messages(LogLevel.Error));
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith(">>>>播放的集体动作的Id:4 组合动作为:12:wave ", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_alternative_of_a_stand_is_as_likely_and_a_bad_one_stands_for_action_0()
    {
        AnimationConfig.Deserialize(Actions);
        // Semicolons separate the stands and bars the alternatives of one stand. This row has six
        // stands: 12 or 15 with spaces to trim, then "x", an empty one, 12, 15 and 17. The second
        // and third both give "idle".
        var row = new AnimationGroupConfigData { id = 1, groupanims = " 12 | 15 ;x;;12;15;17" };
        var random = new Random(5);
        var firsts = Enumerable.Range(0, 2000).Select(_ => row.GetRoleGroupAnims(random)[0]).ToList();

        // Two equal alternatives should share 2000 draws at about 1000 each. The fixed seed makes
        // the count the same on each run.
        Assert.InRange(firsts.Count(c => c == "wave"), 900, 1100);
        Assert.Equal(2000, firsts.Count(c => c is "wave" or "clap"));
        Assert.Equal(["idle", "idle"], row.GetRoleGroupAnims(random).Skip(1).Take(2));
    }
}
