/*
 * Numbers the pages that SwitchViewFromBridge matches against the host's integer to pick what to
 * open.
 */
namespace _Scripts.Logic.UI;

/// <summary>The view ids the host sends.</summary>
public enum ViewId
{
    /// <summary>
    /// UpdateUiView tests -1 to 5 as one inclusive range, so a page outside registration needs a
    /// number outside it.
    /// </summary>
    RegisterInit = -1,
    RegisterStart = 0,
    RegisterSex = 1,
    RegisterBirthday = 2,
    RegisterTags = 3,
    RegisterNickname = 4,
    RegisterEnd = 5,
    RegisterBirthdayNicknameSex = 6,
    Avatar = 10,
    HomePage = 50,
    AvatarAnimation = 51,
    FightBattle = 52,
    FightHome = 53,
    BattleRank = 54,
    BattleRecord = 55,
    FightResult = 56,
    BattleUserPage = 57,
    MorviPage = 60,
    SceneGameId = 100,
    ForTest = 1000,
}
