/*
 * Runs the home page square against a test host and app server: loading, dressing the avatars,
 * pushes from the host, failures and time-outs. Each test prepares saved data, filters or failures
 * first, because the load reads them when the rig opens the square. It then steps frames and
 * compares the avatars with the requests that were sent. The count of finished loads (EndLoadings)
 * rises for failed loads too, and the tests use it to wait for a load and to notice one too many.
 */
using _Scripts.Logic;
using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Kiva.Module.Tests.battle;
using Kiva.Servers.AppServer;
using Logic.UI.HomePage;

namespace Kiva.Module.Tests.home.page;

public sealed class HomePageControllerTests
{
    private const string Self = "100001";

    [Fact]
    public void The_load_asks_the_host_then_both_server_calls_in_one_frame_and_tells_the_host_once()
    {
        using var rig = new SquareRig();
        rig.Open();
        // The extra frames give a repeated request or a second end of loading time to show up
        // before the counts are checked.
        rig.Frames(30);

        var actions = rig.Module.Host.Actions.Answered.ToList();
        var gender = actions.IndexOf("game_hp_saved_gender");
        // IndexOf gives -1 for an action that was never answered.
        Assert.True(actions.IndexOf("game_getGameConfig") >= 0 && gender >= 0);
        var mapi = rig.Module.Requests("network_mapi").Select(d => d.GetProperty("url").GetString()!).ToList();
        var config = mapi.FindIndex(u => u.EndsWith(SquareRig.ConfigPath, StringComparison.Ordinal));
        var square = mapi.FindIndex(u => u.EndsWith(SquareRig.SquarePath, StringComparison.Ordinal));
        // Neighbouring positions show that nothing else was sent between the two calls.
        Assert.Equal(config + 1, square);
        // The first number is the gender filter, the second the load mode: 2 for the first load, 1
        // for a refresh.
        Assert.Equal(["2/2"], rig.SquareRequests());
        Assert.Equal(1, rig.EndLoadings);
        Assert.Equal(Self, rig.Controller.HpAvatarDatas!.SelfFullAvatarData!.uid);
        Assert.Single(rig.Module.Tracked(HomePageController.PageId));
        Assert.Single(rig.Module.Tracked(HomePageController.SquarePageId));
    }

    [Fact]
    public void Six_avatars_stand_dressed_named_and_moving()
    {
        using var rig = new SquareRig();
        rig.Open();
        rig.Frames(10);

        // The objects are named after their slots, so this checks the order as well as the number.
        Assert.Equal(["0", "1", "2", "3", "4", "5"], rig.Controller.RoleSettings.Select(r => r.GameObject.Name));
        var own = rig.Avatar("0");
        Assert.Equal("星河漫步", own.NameText!.Value);
        Assert.Equal(new Color(0, 0, 0, 1), own.NameText.Color);
        Assert.Equal("10042", own.Rig!.saveData.HairSlot);
        Assert.Equal("今天也要元气满满", own.StatusField!.Text);
        Assert.All(rig.Controller.RoleSettings, r => Assert.False(string.IsNullOrEmpty(r.currTriggerAnim)));
        Assert.All(rig.Controller.RoleSettings, r => Assert.True(r.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_square_of_fewer_than_six_leaves_the_other_slots_hidden_and_out_of_the_build()
    {
        using var rig = new SquareRig();
        var saved = rig.App.Server.Services.Saved;
        // These changes and the filter must be in place before Open, so that the server's answer
        // has entries for only four slots.
        foreach (var uid in new long[] { 100002, 100004, 100006, 100008 }) saved.Save(uid, "info", null, null);
        rig.Module.Host.User.GenderFilter = 1;
        rig.Open();

        Assert.Equal(["1/2"], rig.SquareRequests());
        Assert.Equal(["0", "1", "2", "3"], rig.Controller.RoleSettings.Select(r => r.GameObject.Name));
        // The unused slots still have their objects in the scene; they are inactive and missing
        // from RoleSettings.
        Assert.False(rig.Avatar("4").GameObject.ActiveSelf);
        Assert.False(rig.Avatar("5").GameObject.ActiveSelf);
    }

    [Fact]
    public void An_avatar_whose_data_does_not_read_stays_in_default_clothes_and_the_rest_are_dressed()
    {
        using var rig = new SquareRig();
        // "hair?" is not a usable id, while the other slots of this outfit are well formed.
        rig.App.Server.Services.Saved.Save(100014, "info", null,
            """{"OverallSlot":"0","HairSlot":"hair?","ClothSlot":"0","PantSlot":"0","ShoesSlot":"0","FaceSlot":"10004","CharmSlot":"0"}""");
        rig.Module.Host.User.GenderFilter = 1;
        rig.Open();

        // The user is found by uid because the slot is not fixed; Single also fails if the user is
        // not in the square at all.
        var broken = rig.Controller.RoleSettings.Single(r => rig.Controller.EntryOf(r)!.uid == "100014");
        Assert.Equal("0", broken.Rig!.saveData.HairSlot);
        Assert.Contains(rig.Module.Logs.Messages(LogLevel.Error), m => m.Contains("avatar data not readable", StringComparison.Ordinal));
        // One unreadable outfit must not stop the dressing of the avatars around it.
        Assert.All(rig.Controller.RoleSettings.Where(r => r != broken), r => Assert.NotEqual("0", r.Rig!.saveData.HairSlot));
    }

    [Fact]
    public void An_entry_without_user_info_or_avatar_shows_an_empty_name_and_an_undressed_avatar()
    {
        using var rig = new SquareRig();
        // Neither entry has user info, and the second has no avatar data either, so the two gaps
        // can be told apart.
        rig.AnswerSquareWith(
            new { uid = Self, avatarInfo = """{"OverallSlot":"0","HairSlot":"10042","ClothSlot":"0","PantSlot":"0","ShoesSlot":"0","FaceSlot":"10003","CharmSlot":"0"}""" },
            new { uid = "100099" });
        rig.Open();

        var stranger = rig.Avatar("1");
        Assert.True(stranger.GameObject.ActiveSelf);
        // A missing name field and an empty one are both accepted.
        Assert.Equal(string.Empty, stranger.NameText?.Value ?? string.Empty);
        // Compared with a fresh object, so the test follows the defaults if they change.
        Assert.Equal(new CustomizeObject().HairSlot, stranger.Rig!.saveData.HairSlot);
        Assert.Equal("10042", rig.Avatar("0").Rig!.saveData.HairSlot);
        Assert.Equal(["0", "1"], rig.Controller.RoleSettings.Select(r => r.GameObject.Name));
    }

    [Fact]
    public void The_gender_push_reloads_with_the_new_filter_and_the_refresh_mode()
    {
        using var rig = new SquareRig();
        rig.Open();
        rig.Module.Host.Pushes.GenderFilter(0);
        // The first load has already counted one, so two means that the reload is through.
        rig.Until(() => rig.EndLoadings >= 2, "the reload");
        rig.Frames(30);

        Assert.Equal(["2/2", "0/1"], rig.SquareRequests());
        Assert.Equal(0, rig.Controller.Gender);
        Assert.Equal(2, rig.EndLoadings);
        // Reloads within a visit send no second page view with the other users.
        Assert.Single(rig.Module.Tracked(HomePageController.SquarePageId));
    }

    [Fact]
    public void The_outfit_push_dresses_only_the_own_avatar_again()
    {
        using var rig = new SquareRig();
        rig.Open();
        // Taken as text before the push, so a later change to the same object could not hide a
        // difference.
        var other = rig.Avatar("1").Rig!.saveData.ToString();
        // The new outfit has to be on the server before the push, which only tells the square to
        // fetch it.
        rig.App.Server.Services.Saved.Save(100001, "info", null,
            """{"OverallSlot":"0","HairSlot":"10008","ClothSlot":"10021","PantSlot":"10031","ShoesSlot":"10061","FaceSlot":"10001","CharmSlot":"0"}""");
        rig.Module.Host.Pushes.ReloadAvatars();
        rig.Until(() => rig.Avatar("0").Rig!.saveData.HairSlot == "10008", "the own avatar to be dressed again");

        Assert.Equal("10021", rig.Avatar("0").Rig!.saveData.ClothSlot);
        Assert.Equal(other, rig.Avatar("1").Rig!.saveData.ToString());
        // The push fetches the own outfit alone; a second square request would mean a full reload.
        Assert.Single(rig.SquareRequests());
    }

    [Fact]
    public void A_pull_down_during_a_load_starts_nothing_and_a_failed_load_leaves_one_build_for_the_next()
    {
        using var rig = new SquareRig();
        // The failure hits the first load only, so the second one can succeed under the same rig.
        rig.App.Server.Failures.Set(new FailureRule(30001, FailureMode.Fail, 1));
        // The square never shows when its load fails, so waiting for it here would not end.
        rig.Open(untilShown: false);
        rig.StepUntil(() => rig.Controller.IsLoading, "the load to start");
        var handle = FindEntrance().LoadRoutine;
        FindEntrance().LoadServerData(RefreshAvatarData.Refresh);
        // The same routine handle shows that the call during a load was ignored and did not
        // restart it.
        Assert.Same(handle, FindEntrance().LoadRoutine);
        // The host is told that loading ended even on failure, and the loading flag is cleared so
        // that a later refresh can start.
        rig.Until(() => rig.EndLoadings >= 1 && !rig.Controller.IsLoading, "the failure path");
        Assert.Null(rig.Controller.HpAvatarDatas);

        FindEntrance().LoadServerData(RefreshAvatarData.Refresh);
        rig.Until(() => rig.Controller.HpAvatarDatas is not null, "the second load");
        rig.Frames(30);
        Assert.Equal(2, rig.EndLoadings);
        // One request for each of the two loads; the ignored pull added none.
        Assert.Equal(2, rig.SquareRequests().Count);
    }

    [Fact]
    public void A_host_that_never_answers_the_saved_gender_still_gets_a_square_with_any_sex()
    {
        using var rig = new SquareRig();
        rig.NeverAnswer("game_hp_saved_gender");
        rig.Open(untilShown: false);
        rig.StepUntil(() => EngineObject.FindObjectOfType<HomePageEntrance>() is not null, "the square's scene");
        rig.Module.Step(30);
        // The load holds back the square request while it waits for the host's gender reply.
        Assert.Empty(rig.SquareRequests());

        // The time-out is turned into frames at 30 per second, with 120 frames to spare for the
        // load that follows.
        rig.Until(() => rig.EndLoadings >= 1, "the load after the host's time-out", frames: (int)(HomePageController.HostReplyTimeout * 30) + 120);
        // Without a reply the filter falls back to 2, and the square is filled completely.
        Assert.Equal(["2/2"], rig.SquareRequests());
        Assert.Equal(6, rig.Controller.RoleSettings.Count);
    }

    /// <summary>
    /// Full-width characters count two units: the nine-character name measures 18 and keeps five
    /// characters, while "Tom &amp; Jerry" measures 11 and loses its last letter. The dots are not
    /// part of the ten, and null gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("星河漫步", "星河漫步")]
    [InlineData("深夜食堂老板娘在此", "深夜食堂老...")]
    [InlineData("Tom & Jerry", "Tom & Jerr...")]
    [InlineData(null, "")]
    public void Names_keep_ten_display_units(string? name, string shown) =>
        Assert.Equal(shown, HomePageController.HandleUserName(name));

    /// <summary>
    /// Looked up on each call, and only valid once the square's scene has loaded.
    /// </summary>
    private static HomePageEntrance FindEntrance() => EngineObject.FindObjectOfType<HomePageEntrance>()!;
}
