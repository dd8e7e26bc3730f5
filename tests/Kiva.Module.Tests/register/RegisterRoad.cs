using System.Numerics;
using System.Text.Json;
using KeshULib;
using Kiva.Engine;
using Kiva.Engine.UI;
using Logic.UI;
using Logic.UI.Register.Controller;
using Logic.UI.Register.View;

namespace Kiva.Module.Tests.register;

/// <summary>
/// The registration as the host opens it: the module in the real host with a real app server, the answers
/// seeded in the settings store, views pushed through the host and input given to the window.
/// </summary>
public sealed class RegisterRoad : IDisposable
{
    private readonly ModuleWithAppServer road;

    /// <summary>A fresh registration (every controller made anew, as in a new process) on the given day.</summary>
    public RegisterRoad(string? savedAnswers = null, DateTime? today = null)
    {
        ForgetRegistration();
        road = new ModuleWithAppServer();
        if (today is { } day) RegisterSettingBirthdayViewController.Instance.Today = () => day;
        if (savedAnswers is not null) Prefs.SetString(RegisterProfilesController.RegisterDataKey, savedAnswers);
    }

    private static void ForgetRegistration()
    {
        RegisterSubViewController.ResetInstance();
        RegisterProfilesController.ResetInstance();
        RegisterSceneViewController.ResetInstance();
        RegisterStartViewController.ResetInstance();
        RegisterChoosingSexViewController.ResetInstance();
        RegisterSettingBirthdayViewController.ResetInstance();
        RegisterChoosingTagsViewController.ResetInstance();
        RegisterSettingNicknameViewController.ResetInstance();
        RegisterEndViewController.ResetInstance();
    }

    public HostedModule M => road.Module;
    public ModuleWithAppServer Road => road;
    public SimulatedInput Input => M.Backend.SimulatedInput;

    public RegisterBaseView? Current => RegisterSubViewController.Instance.CurrentView;

    public T View<T>() where T : RegisterBaseView => Assert.IsType<T>(Current);

    /// <summary>The host's view push; answers once the registration has opened its first step.</summary>
    public void Enter(int viewId)
    {
        M.Host.Screen.PushView(viewId);
        M.Settle();
        for (var i = 0; i < 30 && Current is null; i++) M.Step();
        M.Settle();
    }

    public void Frames(int n) => M.Step(n);

    public void Seconds(float s) => M.Step((int)MathF.Round(s * 30));

    /// <summary>The saved answers as they stand in the settings store.</summary>
    public JsonElement Saved
    {
        get
        {
            using var doc = JsonDocument.Parse(Prefs.GetString(RegisterProfilesController.RegisterDataKey, "{}"));
            return doc.RootElement.Clone();
        }
    }

    /// <summary>The texts of the toasts on screen now.</summary>
    public IEnumerable<string> Toasts =>
        EngineObject.FindObjectsOfType<Text>().Where(t => t.GameObject.Name == ToastTips.TextName && t.GameObject.ActiveInHierarchy).Select(t => t.Value);

    public int Requests(string action) => M.Host.Actions.Answered.Count(a => a == action);

    public int Clicks(string elementId) =>
        M.Logs.Messages(LogLevel.Info).Count(m => m.StartsWith(">>>>>>>SendDataToPlatform", StringComparison.Ordinal) && m.Contains("\"arg1\":\"" + elementId + "\""));

    /// <summary>On the tags step: chooses the tags of these ids, then Next, and waits for the tags to fall.</summary>
    public void ChooseTags(params string[] ids)
    {
        var tags = View<RegisterChoosingTagsView>();
        foreach (var id in ids) tags.memberTags.Single(m => m.tag_id == id).Toggle!.IsOn = true;
        tags.nextButton!.OnClick.Invoke();
        Seconds(2.5f);
    }

    /// <summary>A press as a finger makes it, on the middle of the control, released on the next frame.</summary>
    public void Tap(Component control)
    {
        Input.MousePosition = RectTransformUtility.ScreenRect((RectTransform)control.Transform).Center;
        Input.SetButton(0, true);
        M.Step();
        Input.SetButton(0, false);
        M.Step();
    }

    /// <summary>Types the text into the focused field one character a frame, as a keyboard gives it.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            Input.Type(rune.ToString());
            M.Step();
        }
    }

    /// <summary>Drags a wheel of the view by whole rows of 80 units (positive: later values come up) and lets it snap.</summary>
    public void DragWheel(BaseView view, LoopListView wheel, int rows)
    {
        var centre = RectTransformUtility.ScreenRect((RectTransform)wheel.Transform).Center;
        var row = 80 * view.canvas!.ScaleFactor;
        Input.MousePosition = centre;
        Input.SetButton(0, true);
        Frames(1);
        for (var i = 1; i <= 10; i++)
        {
            Input.MousePosition = centre + new Vector2(0, row * rows * i / 10f);
            Frames(1);
        }
        Frames(5);
        Input.SetButton(0, false);
        Seconds(1.5f);
    }

    public void Key(KeyCode key)
    {
        Input.SetKey(key, true);
        M.Step();
        Input.SetKey(key, false);
        M.Step();
    }

    /// <summary>A quick horizontal drag across the middle of the window: a swipe left (negative) or right.</summary>
    public void Swipe(float dx)
    {
        var start = new Vector2(Screen.Width / 2f - dx / 2, Screen.Height / 2f);
        Input.MousePosition = start;
        Input.SetButton(0, true);
        M.Step();
        for (var i = 1; i <= 5; i++)
        {
            Input.MousePosition = start + new Vector2(dx * i / 5f, 0);
            M.Step();
        }
        Input.SetButton(0, false);
        M.Step();
    }

    public void Dispose() => road.Dispose();
}
