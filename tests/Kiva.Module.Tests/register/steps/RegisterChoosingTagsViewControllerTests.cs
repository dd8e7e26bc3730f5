/*
 * Tests the step where the user picks tags, from the server's ids to the show of falling tags.
 * Entering the step asks the server for a map from tag name to id; the choices live in ten slots
 * saved under local ids, and the server's ids are looked up by name. Next needs three tags and a
 * non-empty map; it then drops copies of the chosen tags onto a rod and opens the nickname step.
 * Open brings each test to the step, with saved tags if asked.
 */
using System.Numerics;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.register.flow;
using Kiva.Servers.AppServer;
using Logic.UI.Register.Controller;
using Logic.UI.Register.View;
using Net.Http;

namespace Kiva.Module.Tests.register.steps;

public class RegisterChoosingTagsViewControllerTests
{
    private static RegisterChoosingTagsViewController Tags => RegisterChoosingTagsViewController.Instance;

    private static RegisterChoosingTagsView Open(RegisterRoad r, int savedTags = 0)
    {
        // The answers have to be stored before the entry, which reads them. Without saved tags
        // nothing is written and the slots start empty.
        if (savedTags > 0) Prefs.SetString(RegisterProfilesController.RegisterDataKey, RegisterSubViewControllerTests.Answers(4, 1, true, savedTags, false));
        r.Enter(3);
        r.Frames(2);
        r.M.Settle();
        return r.View<RegisterChoosingTagsView>();
    }

    /// <summary>
    /// Fails with an exception if the page has no tag with this id or has two.
    /// </summary>
    private static Toggle Toggle(RegisterChoosingTagsView view, string id) => view.memberTags.Single(m => m.tag_id == id).Toggle!;

    private static string[] SavedSlots(RegisterRoad r) =>
        r.Saved.GetProperty("LocalMembersIds").EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void TheServersIdsArriveAtEntryAndNameTheChosenTags()
    {
        using var r = new RegisterRoad();
        var view = Open(r);
        // Both sides are sorted, as the order of the server's map does not matter; the names have
        // to match the local table exactly, because they are the key for the lookup.
        Assert.Equal(RegisterChoosingTagsViewController.TAGS.Select(t => t.tagName).Order(), Tags.RemoteTags.Keys.Order());
        foreach (var id in new[] { "3", "18", "1" }) Toggle(view, id).IsOn = true;

        Assert.Equal(["三坑文化爱好者", "生活不能没有音乐", "ACG通吃"], Tags.MemberTags);
        Assert.Equal(["3", "18", "1"], Tags.LocalMemberIds);
        // These are the server's ids as text, in slot order, not the local ids checked above.
        Assert.Equal(Tags.MemberTags.Select(n => Tags.RemoteTags[n].ToString()), Tags.SelectedTagIds);
        Assert.Equal(Tags.RemoteTags["ACG通吃"], r.Saved.GetProperty("RemoteMemberTags").GetProperty("ACG通吃").GetInt32());
        Assert.Equal(3, r.Clicks(RegisterChoosingTagsViewController.ToggleClick));
    }

    [Fact]
    public void AFreedSlotIsFilledFirstSoSlotOrderIsNotChoiceOrder()
    {
        using var r = new RegisterRoad();
        var view = Open(r);
        foreach (var id in new[] { "2", "5", "9" }) Toggle(view, id).IsOn = true;
        // Turning a tag off empties its slot and the later ones do not move up, so 9 stays third
        // and the next choice, 14, takes the second place.
        Toggle(view, "5").IsOn = false;
        Assert.Equal(["2", "", "9", "", "", "", "", "", "", ""], SavedSlots(r));
        Toggle(view, "14").IsOn = true;
        Assert.Equal(["2", "14", "9", "", "", "", "", "", "", ""], SavedSlots(r));
    }

    [Fact]
    public void AnEleventhChoiceIsTurnedBackWithTheStepsNotice()
    {
        using var r = new RegisterRoad();
        var view = Open(r, savedTags: 10);
        var before = SavedSlots(r);
        var eleventh = Toggle(view, "11");
        // The change is undone while it is being set, so the toggle already reads off on the next
        // line.
        eleventh.IsOn = true;
        Assert.False(eleventh.IsOn);
        Assert.Equal(before, SavedSlots(r));
        Assert.True(view.toastObject!.ActiveSelf);
        r.Seconds(1);
        // After one second the notice is partly faded, and after 2.2 seconds it is gone; the
        // bounds leave room for where in the fade the frame falls.
        Assert.InRange(view.toastObject.GetComponent<CanvasGroup>()!.Alpha, 0.05f, 0.95f);
        r.Seconds(1.2f);
        Assert.False(view.toastObject.ActiveSelf);
    }

    [Fact]
    public void FewerThanThreeTagsAskForMoreAndTheStepStays()
    {
        using var r = new RegisterRoad();
        var view = Open(r, savedTags: 2);
        view.nextButton!.OnClick.Invoke();
        Assert.Contains(RegisterChoosingTagsViewController.TooFewToast, r.Toasts);
        Assert.False(view.IsLeavingPage);
        r.Seconds(3);
        Assert.Same(view, r.Current);
    }

    [Fact]
    public void FiveTagsFallInThreeColumnsOntoTheRodAndTheNicknameStepFollows()
    {
        using var r = new RegisterRoad();
        var view = Open(r, savedTags: 5);
        view.nextButton!.OnClick.Invoke();

        var copies = Enumerable.Range(0, view.fallingTagsParent!.ChildCount).Select(i => view.fallingTagsParent.GetChild(i)).ToArray();
        Assert.Equal(["1", "2", "3", "4", "5"], copies.Select(c => c.GameObject.GetComponent<MemberTag>()!.tag_id));
        // The copies go into three columns at -200, 0 and 200 in turn, each 50 higher than the one
        // before, starting at 100: the fourth is back at -200 with a height of 250.
        Assert.Equal([new Vector2(-200, 100), new Vector2(0, 150), new Vector2(200, 200), new Vector2(-200, 250), new Vector2(0, 300)],
            copies.Select(c => new Vector2(c.LocalPosition.X, c.LocalPosition.Y)));
        // The copies lose their toggle, so they cannot be tapped, and are moved by physics with a
        // collider switched on.
        Assert.All(copies, c =>
        {
            Assert.Null(c.GameObject.GetComponent<Toggle>());
            Assert.Equal((false, 10f), (c.GameObject.GetComponent<Rigidbody2D>()!.IsKinematic, c.GameObject.GetComponent<Rigidbody2D>()!.Mass));
            Assert.True(c.GameObject.GetComponent<BoxCollider2D>()!.Enabled);
        });
        // A whole number of degrees, read back through the rotation a hair off.
        var column2 = MathF.Round(MathX.ToEuler(copies[2].LocalRotation).Z);
        // Angles are read back between 0 and 360, so one above 180 is turned into its negative,
        // 340 into -20, before the range is checked.
        Assert.InRange(column2 > 180 ? column2 - 360 : column2, 10, 30);
        Assert.True(view.IsLeavingPage);

        r.Seconds(1.1f);
        Assert.Equal(0, view.tagsPage!.Alpha);
        Assert.Equal(1.6f, view.holeParentTransform!.LocalScale.X, 3);
        // The average height is compared, so one tag that still lies higher does not fail the
        // test.
        Assert.True(copies.Select(c => c.Position.Y).Average() < view.holeParentTransform.Position.Y + 40, "the tags fell down to the hole");
        r.Seconds(1.3f);
        r.View<RegisterSettingNicknameView>();
        Assert.Equal(1, r.Clicks(RegisterChoosingTagsViewController.NextClick));
    }

    /// <summary>
    /// One tag falls in the middle with mass 100 onto a rod that breaks at 400; three tags start at
    /// the left column with mass 10 each and the rod holds up to 800.
    /// </summary>
    [Theory]
    [InlineData(1, 400f)]
    [InlineData(3, 800f)]
    public void ASingleTagFallsInTheMiddleHeavyOntoAWeakerRod(int tags, float breakForce)
    {
        using var r = new RegisterRoad();
        var view = Open(r, savedTags: tags);
        // One tag (reachable only from saved answers) is below the minimum for Next; the show itself still takes it.
        view.FallingTags(Tags.Slots.ToArray(), tags);
        var first = view.fallingTagsParent!.GetChild(0);
        Assert.Equal(tags == 1 ? 0 : -200, first.LocalPosition.X);
        Assert.Equal(tags == 1 ? 100f : 10f, first.GameObject.GetComponent<Rigidbody2D>()!.Mass);
        // The rod that breaks is a copy beside its template, so it is found as the one joint under
        // the same parent that is not the template.
        var rod = view.rodTemplate!.Transform.Parent!.GetComponentsInChildren<FixedJoint2D>().Single(j => j.GameObject != view.rodTemplate);
        Assert.Equal(breakForce, rod.BreakForce);
    }

    [Fact]
    public void WithoutTheServersIdsTheReloadPageIsOfferedAndNextWaitsForIt()
    {
        using var r = new RegisterRoad();
        // Set before the entry, since the step asks for the ids as it opens.
        r.Road.Server.Failures.Set(new FailureRule(HttpId.RegisterTags, FailureMode.Fail, 3));
        var view = Open(r, savedTags: 4);
        Assert.Empty(Tags.RemoteTags);
        var reload = TopmostUIManager.Instance!.networkReloadPopup!;
        Assert.True(reload.IsShowing());
        // Hidden first, so that seeing it again proves that Next brought it back.
        reload.Hide();

        view.nextButton!.OnClick.Invoke();
        Assert.True(reload.IsShowing());
        Assert.Contains("请求标签信息失败！", r.M.Logs.Messages(LogLevel.Info));
        Assert.False(view.IsLeavingPage);

        // The failures have to be lifted before the reload, which sends the request again.
        r.Road.Server.Failures.Clear();
        r.Road.Call(() => reload.OnReloadBtnClick());
        r.Seconds(0.2f);
        r.M.Settle();
        Assert.NotEmpty(Tags.RemoteTags);
        Assert.False(reload.IsShowing());
    }

    [Fact]
    public void AnEmptyTagMapKeepsTheReloadPageOffered()
    {
        using var r = new RegisterRoad();
        r.Road.Server.Failures.Set(new FailureRule(HttpId.RegisterTags, FailureMode.Fail, 2));
        Open(r);
        // A map that arrives but is empty counts as no map, so the reload page is still due.
        Tags.UpdateRemoteTags(new Dictionary<string, int>());
        Assert.False(Tags.IsRemoteTagsValid());
        Assert.True(Tags.CheckShowNetworkReloadPopup());
    }

    [Fact]
    public void BackClearsTheShowAndOpensTheBirthdayStep()
    {
        using var r = new RegisterRoad();
        var view = Open(r, savedTags: 3);
        // Started directly, so that the copies are in place when the back key comes; they are
        // removed at once and not when the next step opens.
        view.FallingTags(Tags.Slots.ToArray(), 3);
        r.Key(KeyCode.Escape);
        Assert.Equal(0, view.fallingTagsParent!.ChildCount);
        r.Seconds(0.5f);
        r.View<RegisterSettingBirthdayView>();
    }

    [Fact]
    public void ASwipeWhileThePagesMoveIsIgnored()
    {
        using var r = new RegisterRoad();
        // Three tags are enough for Next and no toast is at stake, so the step stays because the
        // pages are still moving and for no other reason.
        var view = Open(r, savedTags: 3);
        r.Swipe(-400);
        Assert.False(view.IsScrollingTagsEnd());
        r.Seconds(0.5f);
        Assert.Same(view, r.Current);
        Assert.Contains("scrlling tags. not respond to swipe gesture", r.M.Logs.Messages(LogLevel.Warning));
    }
}
