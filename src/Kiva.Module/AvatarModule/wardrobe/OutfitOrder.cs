using _Scripts.Logic.Config;
using Logic.UI.HomePage;
using Logic.UI.Register.Controller;
using static Logic.UI.Register.Controller.RegisterProfilesController;

namespace AvatarModule.Scripts;

/// <summary>
/// The order of the whole catalogue, offered when the wardrobe comes from registration: the user's own sex
/// first (the registration answer, else the home page's own user), the outfits for all next, then the others;
/// within a sex the higher sort first, and equal rows in table order.
/// </summary>
public static class OutfitOrder
{
    /// <summary>The gender of the home page's own user entry (1 is a boy), or none while the home page holds
    /// no square list with that entry; tests may read it from elsewhere.</summary>
    public static Func<int?> HomeUserGender { get; set; } = HomePageOwnUser;

    public static int? HomePageOwnUser() => HomePageController.Instance.HpAvatarDatas?.SelfFullAvatarData?.UserBaseInfoData?.gender;

    /// <summary>Whether the boys' outfits come first.</summary>
    public static bool BoysFirst()
    {
        switch (RegisterChoosingSexViewController.Instance.sex)
        {
            case SexEnum.Male: return true;
            case SexEnum.Female: return false;
        }
        return HomeUserGender() is not { } gender || gender == 1;
    }

    public static List<OutfitData> Sort(IEnumerable<OutfitData> rows)
    {
        var boysFirst = BoysFirst();
        return rows.OrderBy(r => Rank(r.gender, boysFirst)).ThenByDescending(r => r.sort).ToList();
    }

    private static int Rank(int gender, bool boysFirst) => (OutfitData.Gender)gender switch
    {
        OutfitData.Gender.Boy => boysFirst ? 0 : 2,
        OutfitData.Gender.All => 1,
        OutfitData.Gender.Girl => boysFirst ? 2 : 0,
        _ => 3,
    };
}
