/*
 * Calls the square's tap, double-tap and drag handlers directly with hand-made Gesture objects and
 * checks what follows from them. Each test builds its own SquareRig and opens the square first, so
 * the handlers act on a loaded page. PickedObject carries the avatar that was hit, and the avatar
 * whose GameObject is named "0" is the user's own. After a gesture the test steps frames to let
 * the module and host exchange messages, then reads the recorded host requests, the tracked
 * elements, the controller's state and Prefs.
 */
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.battle;
using Logic.Applications;
using Logic.UI.HomePage;
using Logic.UI.HomePage.Actions;

namespace Kiva.Module.Tests.home.page;

/// <summary>Taps, double taps, the pull-down and status editing on the opened square.</summary>
public sealed class SquareGestureTests
{
    private const string Self = "100001";

    /// <summary>
    /// Searched for again on each access, because every test builds its own rig and an instance
    /// kept from an earlier one would be stale.
    /// </summary>
    private static GestureEvents Gestures => EngineObject.FindObjectOfType<GestureEvents>()!;

    /// <summary>
    /// The name test comes first, so the own avatar "0" is ruled out before its entry is looked up.
    /// First throws when no other avatar matches, which fails the test at once.
    /// </summary>
    private static RolePropertySetting OtherWith(SquareRig rig, Func<Net.Http.Mapi.SquareAvatarData, bool> match) =>
        rig.Controller.RoleSettings.First(r => r.GameObject.Name != "0" && match(rig.Controller.EntryOf(r)!));

    [Fact]
    public void Tapping_another_avatar_opens_its_profile_in_the_host()
    {
        using var rig = new SquareRig();
        rig.Open();
        var other = rig.Avatar("1");
        Gestures.OnTapHandler(new Gesture { PickedObject = other.GameObject });
        rig.Frames(2);

        // Assert.Single both checks that exactly one request was sent and returns it, so a tap
        // that asked the host twice fails here.
        var url = Assert.Single(rig.Module.Requests("game_native_open_scheme")).GetProperty("url").GetString();
        Assert.Equal(rig.Controller.EntryOf(other)!.personalinfoscheme, url);
        Assert.StartsWith("lumora://", url);
        Assert.Single(rig.Module.Tracked(HomePageController.ProfileElement));
    }

    /// <summary>
    /// The four links are a web address, a script, text that is no address and an empty string. In
    /// each case neither the request nor the tracking record may appear, so the link has to be
    /// judged before either is made.
    /// </summary>
    [Theory]
    [InlineData("https://evil.example/steal")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a link")]
    [InlineData("")]
    public void A_profile_link_outside_the_hosts_scheme_is_never_handed_to_the_host(string link)
    {
        using var rig = new SquareRig();
        rig.Open();
        var other = rig.Avatar("1");
        // Replaces the link in the entry the controller already holds, so it must happen before
        // the tap that reads it.
        rig.Controller.EntryOf(other)!.personalinfoscheme = link;
        Gestures.OnTapHandler(new Gesture { PickedObject = other.GameObject });
        rig.Frames(2);

        Assert.Empty(rig.Module.Requests("game_native_open_scheme"));
        Assert.Empty(rig.Module.Tracked(HomePageController.ProfileElement));
    }

    [Fact]
    public void Tapping_the_own_avatar_switches_to_view_51_and_opens_the_picker_over_the_square()
    {
        using var rig = new SquareRig();
        rig.Open();
        Gestures.OnTapHandler(new Gesture { PickedObject = rig.Avatar("0").GameObject });
        // The picker takes a varying number of frames to open, so the test polls for up to 600
        // frames instead of stepping a fixed number.
        rig.Until(() => AnimationViewController.Instance.IsOpen, "the picker");

        Assert.Equal(51, Assert.Single(rig.Module.Requests("game_switchKivaView")).GetProperty("ViewId").GetInt32());
        Assert.Single(rig.Module.Tracked(HomePageController.OwnTapElement));
        // The spinner's parent must be inactive, so no loading animation shows while the picker is
        // open.
        Assert.False(rig.Controller.HomePageEntrance!.loadingAnim!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_double_tap_on_another_user_sends_both_messages_queues_the_bullet_and_does_not_stack()
    {
        using var rig = new SquareRig();
        rig.Open();
        // One whose reaction is no clip it plays anyway, so the second tap meets a reaction under way.
        var other = rig.Controller.RoleSettings.First(r => r.GameObject.Name != "0" && r.AnimConfigData is { } row &&
            !string.IsNullOrEmpty(rig.Controller.EntryOf(r)!.action?.app_action) &&
            row.respondaction!.Split(';').All(c => c.Trim() != row.mainaction && c.Trim() != r.TriggerGroupAnim && c.Trim() != "interaction"));
        var entry = rig.Controller.EntryOf(other)!;
        Gestures.OnDoubleTapHandler(new Gesture { PickedObject = other.GameObject });
        rig.Frames(2);
        // Comes only two frames after the first double tap, while the avatar is still reacting, so
        // it must add nothing to the counts below.
        Gestures.OnDoubleTapHandler(new Gesture { PickedObject = other.GameObject });
        rig.Frames(2);

        // Calls to the app server share the action network_mapi, so the messages are picked out by
        // the end of their address.
        var sent = rig.Module.Requests("network_mapi").Where(d => d.GetProperty("url").GetString()!.EndsWith("/send/system", StringComparison.Ordinal))
            .Select(d => d.GetProperty("params")).ToList();
        Assert.Equal(2, sent.Count);
        // One double tap makes a mirrored pair: the first message goes from the user to the other
        // with active true, the second from the other to the user with active false.
        Assert.Equal((entry.uid, Self, true), (sent[0].GetProperty("toUid").GetString(), sent[0].GetProperty("fromUid").GetString(), sent[0].GetProperty("active").GetBoolean()));
        Assert.Equal((Self, entry.uid, false), (sent[1].GetProperty("toUid").GetString(), sent[1].GetProperty("fromUid").GetString(), sent[1].GetProperty("active").GetBoolean()));
        Assert.Contains("星河漫步", sent[0].GetProperty("content").GetString());
        // One bullet for two double taps shows that the second was ignored.
        Assert.Contains(entry.UserBaseInfoData!.nickname!, Assert.Single(rig.Controller.BulletQueue));
        Assert.Equal(1, Prefs.GetInt(HomePageController.HasInteractionInHomePage));
        Assert.Single(rig.Module.Requests("game_impactFeedback"));
        // The server keeps the message in the other user's name as not started by them.
        var inbox = rig.App.Server.Services.Social.Inbox(long.Parse(Self));
        Assert.Contains(inbox, m => m.FromUid == long.Parse(entry.uid!) && !m.Active);
    }

    [Fact]
    public void A_double_tap_on_the_own_avatar_sends_no_message()
    {
        using var rig = new SquareRig();
        rig.Open();
        Gestures.OnDoubleTapHandler(new Gesture { PickedObject = rig.Avatar("0").GameObject });
        rig.Frames(2);

        Assert.DoesNotContain(rig.Module.Requests("network_mapi"), d => d.GetProperty("url").GetString()!.EndsWith("/send/system", StringComparison.Ordinal));
        Assert.Empty(rig.Controller.BulletQueue);
        // The tap is still tracked, which proves that the handler ran and that the empty results
        // above are not just a missed gesture.
        Assert.Single(rig.Module.Tracked(HomePageController.OwnDoubleTapElement));
    }

    [Fact]
    public void A_tap_on_empty_ground_does_nothing()
    {
        using var rig = new SquareRig();
        rig.Open();
        // A Gesture without a PickedObject stands for a hit on nothing. Both handlers must accept
        // it, as an exception would fail the test too.
        Gestures.OnTapHandler(new Gesture());
        Gestures.OnDoubleTapHandler(new Gesture());
        rig.Frames(2);
        Assert.Empty(rig.Module.Requests("game_checkMobileBind"));
    }

    [Fact]
    public void Pulling_down_far_enough_reloads_with_the_update_flag_and_a_short_pull_springs_back()
    {
        using var rig = new SquareRig();
        rig.Open();
        var g = Gestures;
        var cam = g.camera!.Transform;
        // Eight units is below the reload threshold. After release the camera gets twelve frames
        // to return to height 0, and the one request counted is the one made by Open.
        g.OnDragHandler(new Gesture { DeltaPosition = new System.Numerics.Vector2(0, -8) });
        g.OnDragEndHandler(new Gesture());
        rig.Frames(12);
        Assert.Single(rig.SquareRequests());
        Assert.Equal(0, cam.Position.Y, 3);

        g.OnDragHandler(new Gesture { DeltaPosition = new System.Numerics.Vector2(0, -400) });
        // Checked while the pull is still held, so the trigger has to appear during the drag and
        // not on release.
        Assert.True(rig.Controller.HomePageEntrance!.loadingTrigger!.GameObject.ActiveSelf);
        g.OnDragEndHandler(new Gesture());
        rig.Until(() => rig.SquareRequests().Count == 2, "the reload");
        // The tag values are joined as gender/update, so "2/1" is gender 2 with the update flag
        // set. Index 1 is the second request, after the one from Open.
        Assert.Equal("2/1", rig.SquareRequests()[1]);
        Assert.Equal(1, Prefs.GetInt(HomePageController.HasRefreshAvatarInHomePage));
    }

    [Fact]
    public void A_bullet_queued_during_a_drag_crosses_only_after_the_drag_ends()
    {
        using var rig = new SquareRig();
        rig.Open();
        // Starts a drag and leaves it open, which is the state that must hold the bullet back
        // through the ninety frames below.
        Gestures.OnDragHandler(new Gesture { DeltaPosition = new System.Numerics.Vector2(0, -2) });
        var other = OtherWith(rig, e => !string.IsNullOrEmpty(e.action?.app_action));
        Gestures.OnDoubleTapHandler(new Gesture { PickedObject = other.GameObject });
        rig.Frames(90);
        var layer = rig.Controller.HomePageEntrance!.doubleTapTextParent!;
        Assert.False(layer.GameObject.ActiveSelf);

        Gestures.OnDragEndHandler(new Gesture());
        rig.Frames(3);
        Assert.Contains(layer.Children, b => b.GameObject.ActiveSelf && b.GetComponentInChildren<EmojiText>()!.Value.Contains(rig.Controller.EntryOf(other)!.UserBaseInfoData!.nickname!));
    }

    [Fact]
    public void Bullet_heights_never_repeat_across_passes()
    {
        using var rig = new SquareRig();
        rig.Open();
        var heights = Enumerable.Range(0, 40).Select(_ => rig.Controller.GetRandomYPos()).ToList();
        // Pairs each height with the next one, so forty draws give 39 comparisons. Only neighbours
        // must differ. As the next check allows just -240 and -190, the heights have to alternate.
        Assert.All(heights.Zip(heights.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.Equal([-240, -190], heights.Distinct().Order());
    }
}
