/*
 * Drives view switches from the host's side: a test pushes a view id on the host's screen, lets
 * the module settle, then reads the outcome from the list of loaded scenes and from the host's
 * record of answered actions. That record grows through a test, so the road test compares counts
 * taken before and after each push. Some tests replace the host's config answer to see how a
 * switch copes with a wrong reply or none, and one steps single frames to catch a switch halfway.
 * The last kind of push, the clearing of the registration, is checked through the saved
 * preferences.
 */
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Host.Bridge;
using Kiva.Module.Tests.Support;
using Logic.Applications;
using Logic.UI.Register.Controller;
using Logic.UI.Register.View;
using NativeBridge.Logics;

namespace Kiva.Module.Tests.shell.ui;

/// <summary>The whole road of a view switch: the real host, app server and content server, in this process.</summary>
public sealed class SwitchViewFromBridgeTests : IDisposable
{
    private readonly ModuleWithAppServer road = new();
    private readonly List<string> loads = [];

    /// <summary>
    /// Subscribed once the module has been built by the field initializer, so scenes loaded during
    /// that build are not in the list.
    /// </summary>
    public SwitchViewFromBridgeTests() => M.Engine.Scenes.Loaded += (scene, _) => loads.Add(scene.Name);

    public void Dispose() => road.Dispose();

    private HostedModule M => road.Module;

    private int EndLoadings => M.Host.Actions.EndLoadingCount;

    private int ConfigRequests => M.Host.Actions.Answered.Count(a => a == "game_getGameConfig");

    private void Push(int viewId)
    {
        M.Host.Screen.PushView(viewId);
        M.Settle();
    }

    /// <summary>
    /// Each row runs in a module of its own, but the pushes within a row share it, so their order
    /// matters: in the first row the first 50 loads HomePage, while the second 50 loads nothing and
    /// still ends the loading once. The four arrays of a row are read by the same index and must
    /// have equal lengths.
    /// </summary>
    public static TheoryData<int[], string?[], int[], int[]> Roads => new()
    {
        // view ids pushed in turn; the scene each loads (none: no load); "game_end_loading" and session-config
        // requests each gives (the wardrobe asks for the config when it wakes; the battle home starts the battle
        // link's connect road, which asks for it too, as no battle server runs here; the square asks for it again
        // when it starts)
        {
            [10, 53, 50, 50, 0, 6, 60],
            ["AvatarCustomize", "FightHome", "HomePage", null, "Register", null, null],
            [1, 1, 1, 1, 1, 0, 0],
            [1, 1, 1, 0, 1, 0, 0]
        },
        { [54, 55, 56, 57, 52], ["BattleRank", "BattleRecord", "FightResult", "BattleUserPage", "FightBattle"], [1, 1, 1, 1, 1], [0, 0, 0, 0, 0] },
        { [-1, 5, 51, 100, 1000, 42], ["Register", "Register", null, null, null, null], [1, 1, 0, 0, 0, 0], [0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void EachPushLoadsItsSceneAndTellsTheHostAsThePartsSay(int[] views, string?[] scenes, int[] endLoadings, int[] configRequests)
    {
        for (var i = 0; i < views.Length; i++)
        {
            loads.Clear();
            // A name is planted before each push so that the empty string checked below proves the
            // switch cleared it, even for ids that load no scene.
            Global.Instance.preSceneName = "Register";
            var (ended, asked) = (EndLoadings, ConfigRequests);

            Push(views[i]);
            // The square tells the host itself once its data is shown, a few frames after it starts.
            for (var f = 0; f < 60 && scenes[i] == "HomePage" && EndLoadings == ended; f++) M.Settle();

            var label = "view " + views[i];
            // An exact match is asked for, so loading the right scene twice fails as well.
            Assert.True(scenes[i] is null ? loads.Count == 0 : loads.SequenceEqual([scenes[i]!]), label + " loaded " + string.Join(",", loads));
            Assert.True(endLoadings[i] == EndLoadings - ended, label + " ended the loading " + (EndLoadings - ended) + " times");
            Assert.True(configRequests[i] == ConfigRequests - asked, label + " asked for the config " + (ConfigRequests - asked) + " times");
            Assert.Equal(string.Empty, Global.Instance.preSceneName);
            // The id is kept even when it leads nowhere: 42 loads nothing and ends no loading, yet
            // becomes the current view.
            Assert.Equal(views[i], GameObject.Find("SwitchViewFromBridge")!.GetComponent<_Scripts.Logic.UI.SwitchViewFromBridge>()!.currViewId);
            Assert.True(PlayerDataManager.Instance.IsGetGameConfigData());
        }
    }

    [Fact]
    public void ARegistrationViewOpensThatStepAndIsUsedUp()
    {
        Push(3);
        Assert.IsType<RegisterChoosingTagsView>(RegisterSubViewController.Instance.CurrentView);
        // The start id reads -1 again once the step is open, so it cannot steer a later opening.
        Assert.Equal(-1, RegisterSubViewController.Instance.StartViewId);
    }

    [Fact]
    public void TheMatchPageOpensOverTheSceneOnceAndTheHostChecksTheBinding()
    {
        Push(50);
        Push(60);
        Push(60);

        Assert.Equal(["HomePage"], loads);
        // The page was pushed twice, so a count of one shows that the second push did not repeat
        // the check.
        Assert.Equal(1, M.Host.Actions.Answered.Count(a => a == "game_checkMobileBind"));
        Assert.Equal(NavbarType.Day, M.Host.Screen.Navbar);
        Assert.NotNull(GameObject.Find("MorviPageView"));
        Assert.Equal("HomePage", M.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void ASwitchArrivingWhileTheConstantsAreFetchedOnlyEndsTheLoadingAndTheNewestIdWins()
    {
        var ended = EndLoadings;
        // Single steps are used here in place of Push, because settling would finish the first
        // switch before the second id arrives.
        M.Host.Screen.PushView(10);
        M.Step();
        M.Host.Screen.PushView(53);
        M.Step();
        Assert.True(M.Host.WaitForReplies());
        // The one end counted so far belongs to the switch that came during the fetch. The second
        // follows when FightHome has loaded, and AvatarCustomize is dropped without a load.
        Assert.Equal(ended + 1, EndLoadings);

        M.Settle();

        Assert.Equal(["FightHome"], loads);
        Assert.Equal(ended + 2, EndLoadings);
    }

    [Fact]
    public void ThePushThatClearsTheRegistrationForgetsTheSavedAnswers()
    {
        Prefs.SetString(RegisterProfilesController.RegisterDataKey, "{\"step\":3}");

        M.Host.Pushes.ClearRegistration();

        // The key itself must be gone; an emptied value would still count as saved.
        Assert.False(Prefs.HasKey(RegisterProfilesController.RegisterDataKey));
        Assert.Equal(1, M.Logged(LogLevel.Info, "ClearRegisterData From Native."));
    }

    [Fact]
    public void AConfigReplyOfTheWrongKindDoesNotHoldTheNextSwitch()
    {
        // The decrement gives 0 for the first request, which gets the wrong type, and -1 for the
        // next, which gets a real config. Interlocked keeps that choice right whichever thread
        // answers.
        var wrongOnce = 1;
        M.Host.Actions.AnswerWith("game_getGameConfig", _ => Interlocked.Decrement(ref wrongOnce) >= 0
            ? HostReply.Of(new FilterSexBridge { gender = 1 })
            : HostReply.Of(M.Host.Session.ToConfig(540, 960)));
        Push(0);
        Assert.Null(PlayerDataManager.Instance.PlayerGameConfig);
        loads.Clear();

        Push(10);

        Assert.Equal(["AvatarCustomize"], loads);
        Assert.True(PlayerDataManager.Instance.IsGetGameConfigData());
    }

    [Fact]
    public void AConfigRequestTheHostNeverAnswersIsAskedAgainByASwitchAfterAWhile()
    {
        var unanswered = 1;
        M.Host.Actions.AnswerWith("game_getGameConfig", _ => Interlocked.Decrement(ref unanswered) >= 0
            ? throw new InvalidOperationException("the host lost the request")
            : HostReply.Of(M.Host.Session.ToConfig(540, 960)));
        Push(0);
        loads.Clear();
        Push(10);
        // The lost request still counts as under way, so this switch waits and loads nothing.
        Assert.Empty(loads);

        // Turns the timeout from seconds into frames; the extra frame makes up for the cast
        // cutting off a fraction and carries the clock past the limit.
        M.Step((int)(_Scripts.Logic.UI.SwitchViewFromBridge.ConfigReplyTimeout * ApplicationConfig.FRAME_RATE) + 1);
        Push(10);

        Assert.Equal(["AvatarCustomize"], loads);
    }
}
