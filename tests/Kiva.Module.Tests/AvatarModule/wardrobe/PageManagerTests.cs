/*
 * Checks how the catalogue is ordered for the user's sex and how the tab strip scrolls. The order
 * depends on two process-wide sources, the registration answer and the home page's user, so tests
 * that set them restore them in a finally block. The strip is tested on a real wardrobe page, with
 * engine time passing while it glides.
 */
using _Scripts.Logic.Config;
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using Kiva.Module.Tests.AvatarModule.rig;
using Kiva.Module.Tests.Support;
using Logic.UI.Register.Controller;
using static Logic.UI.Register.Controller.RegisterProfilesController;

namespace Kiva.Module.Tests.AvatarModule.wardrobe;

/// <summary>The catalogue's order by the user's sex, and the tab strip.</summary>
public sealed class PageManagerTests
{
    public PageManagerTests() => AvatarTables.Fill();

    /// <summary>Runs with a registration answer, which is saved in the settings store of a running engine and
    /// held by the registration's process-wide controllers: both are cleared afterwards.</summary>
    private static void WithSex(SexEnum sex, int? homeGender, Action body)
    {
        // The answer is written to the settings store, which needs a running engine, so the engine
        // is created first and disposed only after the finally block has cleared the answer.
        using var t = new ModuleTestEngine();
        try
        {
            RegisterChoosingSexViewController.Instance.SaveData(sex);
            // HomeUserGender is a static delegate. It is replaced to supply any gender without a
            // home page and must be set back, or later tests would read this value.
            OutfitOrder.HomeUserGender = () => homeGender;
            body();
        }
        finally
        {
            RegisterChoosingSexViewController.Instance.SaveData(SexEnum.Unknown);
            RegisterProfilesController.Instance.Clear();
            OutfitOrder.HomeUserGender = OutfitOrder.HomePageOwnUser;
        }
    }

    private static int[] HairOrder() => OutfitOrder.Sort(OutfitConfig.GetOutfitList((int)OutfitType.Hair, null)).Select(r => r.id).ToArray();

    /// <summary>
    /// A registration answer wins over the home page: Male with home gender 2 still lists the boys'
    /// hair first. With Unknown, home gender 1 or null puts boys first, while 2 and 0 put girls
    /// first.
    /// </summary>
    public static TheoryData<SexEnum, int?, int[]> Orders => new()
    {
        // registration answer, the home page's own user's gender, the hair rows (boy 10008, all 10041, girl 10042)
        { SexEnum.Male, 2, [10008, 10041, 10042] },
        { SexEnum.Female, 1, [10042, 10041, 10008] },
        { SexEnum.Unknown, 1, [10008, 10041, 10042] },
        { SexEnum.Unknown, 2, [10042, 10041, 10008] },
        { SexEnum.Unknown, 0, [10042, 10041, 10008] },
        { SexEnum.Unknown, null, [10008, 10041, 10042] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void TheRegistrationAnswerComesFirstThenTheHomePagesOwnUser(SexEnum sex, int? homeGender, int[] order) =>
        WithSex(sex, homeGender, () => Assert.Equal(order, HairOrder()));

    [Fact]
    public void TheHomePagesOwnUserIsReadOnceTheHomePageHasItsSquare()
    {
        using var w = new WardrobeRoad();
        // Before the home page is shown there is no user to read, so the answer is null and not a
        // default gender.
        Assert.Null(OutfitOrder.HomeUserGender());
        w.M.Host.Screen.PushView(50);
        w.Settle(6);
        try
        {
            Assert.Equal(1, OutfitOrder.HomeUserGender());
        }
        finally
        {
            // The home page's controller outlives engines: later tests start without its square.
            Logic.UI.HomePage.HomePageController.Instance.CleanData();
        }
    }

    [Fact]
    public void WithinASexTheHigherSortComesFirstAndEqualRowsKeepTableOrder()
    {
        var rows = new[]
        {
            new OutfitData { id = 1, gender = 2, sort = 1 }, new OutfitData { id = 2, gender = 3, sort = 5 }, new OutfitData { id = 3, gender = 2, sort = 4 },
            new OutfitData { id = 4, gender = 2, sort = 4 }, new OutfitData { id = 5, gender = 1, sort = 0 }, new OutfitData { id = 6, gender = 7, sort = 9 },
        };
        // Genders 2 and 3 form one group for a female user, sorted 5, 4, 4, 1 into ids 2, 3, 4, 1,
        // where 3 and 4 tie and keep their table order. Id 6 has the highest sort, 9, but comes
        // last because its group does.
        WithSex(SexEnum.Female, null, () => Assert.Equal([2, 3, 4, 1, 5, 6], OutfitOrder.Sort(rows).Select(r => r.id)));
    }

    [Fact]
    public void TheStripGlidesTowardsATabButNeverPastEitherEndAndTheSelectedTabIgnoresTaps()
    {
        using var w = new WardrobeRoad();
        w.OpenFromRegistration(new CustomizeObject());
        var content = w.Pages.typeScrollView!.Content!;
        Assert.Equal(824, content.Rect.Width, 1.0);
        w.Tab(OutfitType.Charm);
        w.Seconds(0.5f);
        // The last tab would pull the strip too far, so it stops where its right edge meets the
        // screen's: the reference width minus the content's 824.
        Assert.Equal(PageManager.ReferenceWidth - 824, content.LocalPosition.X, 1.0);
        Assert.False(w.Pages.isPlaying);
        w.Tab(OutfitType.Suit);
        w.Seconds(0.5f);
        Assert.Equal(0, content.LocalPosition.X, 1.0);

        // A copy of the list is taken, so a rebuild by the second tap on the same tab would show
        // up as different cells.
        var shown = w.Pages.outfitCellList.ToArray();
        w.Tab(OutfitType.Suit);
        Assert.Equal(shown, w.Pages.outfitCellList);
    }
}
