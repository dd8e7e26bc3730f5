using _Scripts.Logic;
using _Scripts.Logic.UI;
using Logic.Applications;
using Logic.UI.Register.View;
using NativeBridge.Logics;

namespace Logic.UI.Register.Controller;

/// <summary>
/// The one-page variant of the step navigator: the start step, one settings page for nickname, birthday and sex,
/// the tags step and the end card. Entry, resume and switching are the step navigator's own; only the steps'
/// completeness and the tables from saved steps and view ids to pages differ. Nothing selects it unless it is
/// put in the step navigator's place.
/// </summary>
public sealed class RegisterSubViewController1 : RegisterSubViewController
{
    private static RegisterSubViewController1? _instance;

    public static new RegisterSubViewController1 Instance => _instance ??= new RegisterSubViewController1();

    /// <summary>Makes the variant the navigator that the registration scene uses.</summary>
    public static void UseInPlaceOfTheSteps() => RegisterSubViewController.Instance = Instance;

    internal static void ResetOwnInstance() => _instance = null;

    /// <summary>Flag 0: nickname, birthday and sex are complete; flag 1: at least three tags.</summary>
    public override bool[] LoadSteps()
    {
        RegisterProfilesController.Instance.LoadData();
        var settings = RegisterUnionSettingViewController.Instance.LoadData();
        var tags = RegisterChoosingTagsViewController.Instance.LoadData();
        RegisterEndViewController.Instance.LoadData();
        return [settings, tags];
    }

    public override int GetMaxStep(bool[] flags) => flags[0] && flags[1] ? 6 : flags[0] ? 4 : 2;

    public override int LoadSubViewFromLocalStep(int step)
    {
        var viewId = step switch
        {
            1 => (int)ViewId.RegisterStart,
            2 or 3 or 5 => (int)ViewId.RegisterBirthdayNicknameSex,
            4 => (int)ViewId.RegisterTags,
            6 => (int)ViewId.RegisterEnd,
            _ => (int)ViewId.RegisterInit,
        };
        CurrentView = OpenPage(viewId == (int)ViewId.RegisterInit ? (int)ViewId.RegisterStart : viewId);
        if (viewId == (int)ViewId.RegisterEnd) CPManager.Instance.SetNavbarType(NavbarType.Day, null);
        return viewId;
    }

    /// <summary>The sex, birthday and nickname ids all lead to the settings page; its own id (6) opens nothing.</summary>
    public override RegisterBaseView? LoadSubViewFromViewId(int viewId)
    {
        var opened = viewId switch
        {
            (int)ViewId.RegisterStart or (int)ViewId.RegisterTags or (int)ViewId.RegisterEnd => OpenPage(viewId),
            (int)ViewId.RegisterSex or (int)ViewId.RegisterBirthday or (int)ViewId.RegisterNickname => OpenPage((int)ViewId.RegisterBirthdayNicknameSex),
            _ => null,
        };
        if (opened is not null && viewId == (int)ViewId.RegisterEnd) CPManager.Instance.SetNavbarType(NavbarType.Day, null);
        return opened;
    }

    private static RegisterBaseView? OpenPage(int viewId) => viewId == (int)ViewId.RegisterBirthdayNicknameSex
        ? RegisterUnionSettingViewController.Instance.OpenView()
        : OpenStep(viewId);
}
