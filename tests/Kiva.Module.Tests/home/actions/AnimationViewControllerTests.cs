/*
 * Drives the action picker as a user would, from a tap on the own avatar in the square through
 * tabs, preview, saving and leaving. OpenPicker brings up the rig and waits until the picker is
 * ready; the tests then call the button handlers directly. A selected item becomes the picker's
 * Choice only after some frames, and the Choice is cleared by a finished save, so the tests wait
 * on it between steps. Results are checked on the server, in the square's data and in the requests
 * the host received.
 */
using Kiva.Engine;
using Kiva.Module.Tests.battle;
using Kiva.Module.Tests.home.page;
using Logic.UI.HomePage;
using Logic.UI.HomePage.Actions;

namespace Kiva.Module.Tests.home.actions;

/// <summary>The action picker opened from the square: tabs, preview, save and leaving.</summary>
public sealed class AnimationViewControllerTests
{
    private static AnimationViewController Picker => AnimationViewController.Instance;

    private static SquareRig OpenPicker()
    {
        var rig = new SquareRig();
        rig.Open();
        // Avatar "0" is the player's own, and the square must be open first for it and the gesture
        // receiver to exist.
        EngineObject.FindObjectOfType<GestureEvents>()!.OnTapHandler(new Gesture { PickedObject = rig.Avatar("0").GameObject });
        // An open picker is not enough: the avatar's equipment manager arrives separately, and the
        // tests read the outfit from it.
        rig.Until(() => Picker.IsOpen && Picker.View!.equipmentMgr is not null, "the picker");
        rig.Frames(5);
        return rig;
    }

    /// <summary>
    /// Counts save calls by the end of their address, so the result does not depend on the host
    /// part.
    /// </summary>
    private static int Saves(SquareRig rig) =>
        rig.Module.Requests("network_mapi").Count(d => d.GetProperty("url").GetString()!.EndsWith("/saveAvatarLogin", StringComparison.Ordinal));

    [Fact]
    public void It_opens_on_the_saved_actions_tab_with_it_marked_and_previewed_on_the_dressed_avatar()
    {
        using var rig = OpenPicker();
        var view = Picker.View!;
        Assert.Equal(6, view.SelectedItem!.AnimData!.id);
        Assert.Equal("wave", view.TriggerName);
        Assert.Equal("10042", view.equipmentMgr!.saveData.HairSlot);
        Assert.Single(rig.Module.Tracked(AnimationViewController.PageId));
    }

    [Fact]
    public void Another_tab_lists_its_category_and_a_choice_previews_and_saves_the_standing_action()
    {
        using var rig = OpenPicker();
        var view = Picker.View!;
        Picker.OnTabBtnHandler(view.GetCurrTab(2)!);
        Assert.All(Picker.Items.Values, i => Assert.Equal(2, i.AnimData!.tag));
        // The mark from the opening tab does not carry over to the new list.
        Assert.Null(view.SelectedItem);

        Picker.Items[19].OnSelected();
        rig.Until(() => Picker.Choice?.id == 19, "the preview");
        Assert.True(view.saveBtn!.Interactable);
        Picker.OnSaveBtnHandler();
        // The second press comes while the first save is still running and must not send another
        // request, hence the count of 1 below.
        Picker.OnSaveBtnHandler();
        rig.Until(() => Picker.Choice is null, "the save");

        Assert.Equal(1, Saves(rig));
        Assert.Equal("19", rig.App.Server.Services.Saved.Text(100001, "app_action"));
        // The square behind the picker has to follow without a reload, both in its data and on the
        // avatar that stands there.
        Assert.Equal("19", rig.Controller.HpAvatarDatas!.SelfFullAvatarData!.action!.app_action);
        Assert.Equal(19, rig.Avatar("0").AnimConfigData!.id);
        // The save button leaves the picker open, unlike saving from the popup.
        Assert.True(Picker.IsOpen);
    }

    [Fact]
    public void Leaving_with_an_unsaved_choice_asks_first_and_not_saving_closes_without_a_request()
    {
        using var rig = OpenPicker();
        Picker.Items[7].OnSelected();
        rig.Until(() => Picker.Choice?.id == 7, "the preview");
        // With an unsaved choice the back button only shows the popup; closing waits for the
        // answer.
        Picker.OnBackBtnHandler();
        Assert.True(Picker.View!.popupSaveCanvas!.ActiveSelf);
        Assert.True(Picker.IsOpen);

        Picker.OnPopNotSaveClickHandler();
        rig.Until(() => !Picker.IsOpen, "the picker to close");
        Assert.Equal(0, Saves(rig));
        Assert.Single(rig.Module.Requests("game_closeKivaView"));
        Assert.True(rig.Controller.HomePageEntrance!.loadingAnim!.Transform.Parent!.GameObject.ActiveSelf);
        // One page view comes from opening the square and the second from returning to it.
        Assert.Equal(2, rig.Module.Tracked(HomePageController.SquarePageId).Count);
    }

    [Fact]
    public void Saving_from_the_popup_closes_the_picker_with_the_new_action()
    {
        using var rig = OpenPicker();
        Picker.Items[8].OnSelected();
        rig.Until(() => Picker.Choice?.id == 8, "the preview");
        // The popup is reached through the back button, and its save both stores the action and
        // closes the picker.
        Picker.OnBackBtnHandler();
        Picker.OnPopSaveClickHandler();
        rig.Until(() => !Picker.IsOpen, "the picker to close");

        Assert.Equal("8", rig.App.Server.Services.Saved.Text(100001, "app_action"));
        Assert.Equal(1, Saves(rig));
    }
}
