/*
 * Tests how the match page's chosen tags and sex filter are loaded and stored. LoadLocalData reads
 * the record of the current uid from one Prefs entry holding JSON keyed by user, and
 * UpdateSelectedTag changes the selection and writes it back. MorviConfig's members are static, so
 * a test loads again after it changes the user, the stored text or the square's gender.
 */
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Module.Tests.home.page;
using Logic.UI.Morvi;

namespace Kiva.Module.Tests.register.match;

/// <summary>The match page's stored choices, per user of the device, in the module inside its host.</summary>
public sealed class MorviConfigTests
{
    [Fact]
    public void Selected_tags_give_the_servers_ids_in_table_order_and_are_stored_per_user()
    {
        using var rig = new SquareRig();
        MorviConfig.LoadLocalData();
        // Tag 4 is chosen before tag 1, yet the stored list and the server ids put tag 1 first.
        MorviConfig.UpdateSelectedTag("4", true);
        MorviConfig.UpdateSelectedTag("1", true);
        Assert.Equal([5, 1001], MorviConfig.GetSelectedTagIds());
        Assert.Equal("""{"100001":{"Sex":2,"SelectedTagLocalIds":["1","4"]}}""", Prefs.GetString(MorviConfig.MorviLocalDataKey));

        var other = PlayerDataManager.Instance.PlayerGameConfig!;
        // Changing the uid does not swap the selection by itself; the load that follows does.
        other.uid = "100002";
        MorviConfig.LoadLocalData();
        Assert.Empty(MorviConfig.GetSelectedTagIds());
        MorviConfig.UpdateSelectedTag("8", true);
        Assert.Equal(" 一起听歌", MorviConfig.SelectedTagDatas["8"].TagName);

        other.uid = "100001";
        MorviConfig.LoadLocalData();
        Assert.Equal([5, 1001], MorviConfig.GetSelectedTagIds());
        Assert.Contains("\"100002\":{\"Sex\":2,\"SelectedTagLocalIds\":[\"8\"]}", Prefs.GetString(MorviConfig.MorviLocalDataKey));
    }

    /// <summary>
    /// The first text fails to parse, the second parses but has null for its list; both have to end
    /// as an empty selection and not as an exception or a null.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"100001":{"Sex":1,"SelectedTagLocalIds":null}}""")]
    public void An_unreadable_or_empty_record_restores_no_tags(string stored)
    {
        using var rig = new SquareRig();
        Prefs.SetString(MorviConfig.MorviLocalDataKey, stored);
        MorviConfig.LoadLocalData();
        Assert.Empty(MorviConfig.SelectedTagDatas);
        MorviConfig.UpdateSelectedTag("9", true);
        Assert.Empty(MorviConfig.SelectedTagDatas);
    }

    /// <summary>
    /// Here female is 0, male 1 and either 2, while the registration steps save female as 1 and
    /// male as 2, so the two sets of numbers must not be mixed.
    /// </summary>
    [Theory]
    [InlineData(-1, SexEnum.UnSpecified)]
    [InlineData(0, SexEnum.Female)]
    [InlineData(1, SexEnum.Male)]
    public void The_filter_starts_from_the_squares_and_its_unknown_is_either(int square, SexEnum expected)
    {
        using var rig = new SquareRig();
        Logic.UI.HomePage.HomePageController.Instance.Gender = square;
        MorviConfig.LoadLocalData();
        Assert.Equal(expected, MorviConfig.Sex);
    }
}
