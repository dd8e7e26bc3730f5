/*
 * Drives UGUIListenerMgr with simulated mouse and keyboard input and checks which handlers it
 * attaches to UI controls and what they receive. The constructor builds a scene with an overlay
 * canvas and the manager; a test then adds a control under root, registers handlers and operates
 * the control. Handlers append a line of text to calls, so one list comparison checks the events,
 * their order and their arguments. Pointer events need engine steps to be noticed, while values
 * set from code reach their handlers at once.
 */
using System.Numerics;
using Interactions;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.ui;

public sealed class UGUIListenerMgrTests : IDisposable
{
    private readonly ModuleTestEngine engine = new();
    private readonly List<string> calls = new();
    private readonly RectTransform root;
    private readonly UGUIListenerMgr mgr;

    public UGUIListenerMgrTests()
    {
        engine.LoadScene("ui");
        root = UiElement.Create("Canvas");
        // With an overlay canvas a control's screen rectangle can serve directly as a mouse
        // position, which Click and the drag test depend on.
        root.GameObject.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        mgr = new GameObject("Listeners").AddComponent<UGUIListenerMgr>();
        engine.Step();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Move, press and release get a frame of their own, so that the event system sees three
    /// separate states. The pointer is left resting on the target, so a click by itself produces no
    /// exit event.
    /// </summary>
    private void Click(RectTransform target)
    {
        engine.Input.MousePosition = RectTransformUtility.ScreenRect(target).Center;
        engine.Step();
        engine.Input.SetButton(0, true);
        engine.Step();
        engine.Input.SetButton(0, false);
        engine.Step();
    }

    /// <summary>
    /// Yields lines such as "click Ok True", where the last word tells whether pointer data came
    /// along.
    /// </summary>
    private UGUIListenerMgr.OnButtonEventHandler Note(string what) => (control, data) => calls.Add($"{what} {control.Name} {data is not null}");

    [Fact]
    public void The_manager_is_a_scene_singleton()
    {
        Assert.Same(mgr, UGUIListenerMgr.Instance);
    }

    [Fact]
    public void A_button_bound_only_for_clicks_in_a_scroll_list_lets_a_drag_on_it_scroll_the_list()
    {
        // Eight cells of height 100 make 800 against a view of 400, which leaves room to scroll.
        var list = UiControls.ScrollView(root, "List", new Vector2(400, 400));
        var buttons = Enumerable.Range(0, 8).Select(i => UiControls.Button(list.Content!, $"Cell{i}", $"第{i}项", new Vector2(0, 100))).ToArray();
        foreach (var b in buttons) mgr.AddButtonListener(b, null, null, Note("click"));
        engine.Step(2);
        var from = RectTransformUtility.ScreenRect(buttons[1].RectTransform).Center;

        engine.Input.MousePosition = from;
        engine.Input.SetButton(0, true);
        // The press is stepped at the starting point before the pointer moves, so that the drag
        // begins on the cell.
        engine.Step();
        for (var i = 1; i <= 5; i++)
        {
            engine.Input.MousePosition = from + new Vector2(0, 30 * i);
            engine.Step();
        }
        engine.Input.SetButton(0, false);
        engine.Step();

        // The pointer travels 5 * 30 = 150 units. Asking for only 100 allows for some movement
        // being spent before the drag is recognised. No click may be recorded, although press and
        // release both happened.
        Assert.True(list.Content!.AnchoredPosition.Y > 100, $"the list moved {list.Content.AnchoredPosition.Y}");
        Assert.Empty(calls);
    }

    [Fact]
    public void A_button_with_only_a_click_handler_binds_only_the_click()
    {
        var button = UiControls.Button(root, "Ok", "OK", new Vector2(200, 80));
        mgr.AddButtonListener(button, null, null, Note("click"));
        engine.Step();
        Click(button.RectTransform);

        Assert.Equal(["click Ok True"], calls);
        var relay = button.GetComponent<EventTriggerListener>()!;
        // Handlers passed as null leave their relay fields null, so the relay has nothing to call
        // for those events.
        Assert.Equal((false, false, true), (relay.onDown is not null, relay.onEnter is not null, relay.onClick is not null));
    }

    [Fact]
    public void Button_pointer_events_arrive_in_order_with_the_control()
    {
        var button = UiControls.Button(root, "Go", "Go", new Vector2(200, 80));
        mgr.AddButtonListener(button, Note("down"), Note("up"), Note("click"), Note("enter"), Note("exit"));
        engine.Step();
        Click(button.RectTransform);
        // An exit handler is bound too, but it stays silent because Click never moves the pointer
        // off the button.
        Assert.Equal(["enter Go True", "down Go True", "up Go True", "click Go True"], calls);
    }

    [Fact]
    public void A_button_in_a_scroll_view_answers_to_its_own_click_without_pointer_data()
    {
        var button = UiControls.Button(root, "Cell", "Cell", new Vector2(200, 80));
        // "down" is merely the label here; the single entry comes from the button's own click,
        // which carries null pointer data and therefore prints False. The second registration,
        // with null, must add nothing.
        mgr.AddScrollRectButtonListener(button, Note("down"));
        mgr.AddScrollRectButtonListener(button, null);
        engine.Step();
        Click(button.RectTransform);
        Assert.Equal(["down Cell False"], calls);
        Assert.Null(button.GetComponent<EventTriggerListener>());
    }

    [Fact]
    public void Value_controls_pass_the_value_and_the_control()
    {
        var slider = UiControls.Slider(root, "Volume", new Vector2(300, 40), 0, 10, 0);
        var toggle = UiControls.Toggle(root, "Sound", "Sound", new Vector2(200, 60));
        mgr.AddSliderListener(slider, (v, s) => calls.Add($"slider {v} {s.Name}"));
        mgr.AddSliderListener(slider, null);
        mgr.AddToggleListener(toggle, (on, t) => calls.Add($"toggle {on} {t.Name}"), null, null);

        var bar = UiElement.Create("Bar", root).GameObject.AddComponent<Scrollbar>();
        mgr.AddScrollBarListener(bar, (v, b) => calls.Add($"bar {v} {b.Name}"));

        // No step follows these assignments, so the handlers have to run inside the setters. The
        // toggle is flipped rather than set, which guarantees a change whatever its initial state.
        slider.Value = 4;
        toggle.IsOn = !toggle.IsOn;
        bar.Value = 0.25f;

        Assert.Equal(["slider 4 Volume", $"toggle {toggle.IsOn} Sound", "bar 0.25 Bar"], calls);
    }

    [Fact]
    public void A_drop_down_reports_its_choice_and_its_pointer_events()
    {
        var holder = UiElement.Create("Sex", root);
        holder.SizeDelta = new Vector2(240, 60);
        holder.GameObject.AddComponent<Image>();
        var dropdown = holder.GameObject.AddComponent<Dropdown>();
        dropdown.Options = ["男生", "女生", "保密"];
        mgr.AddDropDownListener(dropdown, (index, d) => calls.Add($"value {index} {d.Name}"), Note("down"), null, Note("click"));
        engine.Step();

        Click(holder);
        // The choice is made from code after the click, so its entry comes last. The null passed
        // for the up handler leaves a gap between "down" and "click".
        dropdown.Value = 2;

        Assert.Equal(["down Sex True", "click Sex True", "value 2 Sex"], calls);
        Assert.Null(dropdown.GetComponent<EventTriggerListener>()!.onUp);
    }

    [Fact]
    public void A_toggle_without_a_value_handler_binds_nothing_at_all()
    {
        var toggle = UiControls.Toggle(root, "Quiet", "Quiet", new Vector2(200, 60));
        // The value handler decides whether anything is bound: without it the enter and exit
        // handlers are dropped too, and no relay component is added.
        mgr.AddToggleListener(toggle, null, Note("enter"), Note("exit"));
        Assert.Null(toggle.GetComponent<EventTriggerListener>());
        Assert.Equal(0, toggle.OnValueChanged.ListenerCount);
    }

    [Fact]
    public void An_input_field_reports_edits_validates_characters_and_clicks()
    {
        var field = UiControls.InputField(root, "Name", new Vector2(400, 80), "昵称");
        mgr.AddInputFieldListener(field,
            (text, f) => calls.Add($"end {text} {f.Name}"),
            (text, f) => calls.Add($"value {text}"),
            (text, index, added, f) => added == 'x' ? '\0' : char.ToUpperInvariant(added),
            Note("click"));
        engine.Step();

        // The click focuses the field so that it receives the typing. Deactivating it afterwards
        // is what raises the end event with the final text "AB".
        Click(field.RectTransform);
        engine.Input.Type("axb");
        engine.Step();
        field.DeactivateInputField();

        Assert.Equal(["click Name True", "value A", "value AB", "end AB Name"], calls);
    }

    [Fact]
    public void Scroll_views_and_images()
    {
        var scroll = UiControls.ScrollView(root, "List", new Vector2(300, 300));
        var image = UiControls.Panel(root, "Badge", new Vector2(100, 100), Color.White);
        var seen = new List<Vector2>();
        mgr.AddScrollRectListener(scroll, p => seen.Add(p));
        mgr.AddScrollRectListener(scroll, null);
        mgr.AddImageListener(image, Note("enter"), null);
        engine.Step();

        scroll.OnValueChanged.Invoke(new Vector2(0, 0.5f));
        engine.Input.MousePosition = RectTransformUtility.ScreenRect(image.RectTransform).Center;
        engine.Step();

        // Only the last entry is compared, since the view may have reported positions of its own
        // before the direct Invoke.
        Assert.Equal(new Vector2(0, 0.5f), seen[^1]);
        Assert.Equal(["enter Badge True"], calls);
        Assert.Null(image.GetComponent<EventTriggerListener>()!.onExit);
    }
}
