/*
 * Checks how the Facade hub keeps handlers under names and delivers notifications to them. The
 * constructor requires that no instance exists yet and then adds a Facade component, so a hub must
 * not outlive the test that made it. Most tests register methods of Listener, which write their
 * label, method and the notification name to the shared calls list, so that list shows who ran and
 * in which order. Delivery happens inside SendNotification, which is why the tests can assert
 * right after it without stepping the engine.
 */
using Kiva.Engine;
using Kiva.Module.Tests.Support;
using Enums;
using Observers;
using Observers.Interfaces;

namespace Kiva.Module.Tests.foundation.hub;

public sealed class FacadeTests : IDisposable
{
    private readonly ModuleTestEngine engine = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// Looked up again at each use. The null-forgiving mark only quiets the compiler, so after the
    /// hub is destroyed this yields null.
    /// </summary>
    private IFacade Hub => Facade.Instance!;

    public FacadeTests()
    {
        Assert.Null(Facade.Instance);
        new GameObject("Hub").AddComponent<Facade>();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>A handler owner; every method group conversion makes a new delegate with the same target and method.</summary>
    private sealed class Listener(string label, List<string> calls)
    {
        public bool First(INotification n)
        {
            calls.Add(label + ".First:" + n.Name);
            return true;
        }

        public bool Second(INotification n)
        {
            calls.Add(label + ".Second:" + n.Name);
            return false;
        }
    }

    [Fact]
    public void Hub_is_the_instance_once_awake_and_empty_after_it_is_destroyed()
    {
        // The component is fetched first because its game object is needed for the destruction,
        // which takes effect at once and needs no frame step.
        var hub = (Facade)Hub;
        EngineObject.DestroyImmediate(hub.GameObject);
        Assert.Null(Facade.Instance);
    }

    [Fact]
    public void Same_target_and_method_registers_once_per_name()
    {
        var a = new Listener("a", calls);
        Hub.RegisterObserver("x", a.First);
        // This passes a new delegate object, yet it equals the first by target and method, so it
        // is not added again. Under the name "y" the same handler is a separate registration.
        Hub.RegisterObserver("x", a.First);
        Hub.RegisterObserver("y", a.First);

        Hub.SendNotification("x");
        Hub.SendNotification("y");

        Assert.Equal(["a.First:x", "a.First:y"], calls);
    }

    [Fact]
    public void Same_method_of_another_target_is_a_different_handler()
    {
        Hub.RegisterObserver("x", new Listener("a", calls).First);
        Hub.RegisterObserver("x", new Listener("b", calls).First);

        Hub.SendNotification("x");

        Assert.Equal(["a.First:x", "b.First:x"], calls);
    }

    [Fact]
    public void Handlers_run_in_registration_order_and_one_registered_again_moves_to_the_end()
    {
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        Hub.RegisterObserver("x", a.First);
        Hub.RegisterObserver("x", b.First);
        Hub.RegisterObserver("x", a.Second);
        Hub.SendNotification("x");
        Assert.Equal(["a.First:x", "b.First:x", "a.Second:x"], calls);

        calls.Clear();
        // The removal also works by delegate equality, so no reference to the registered delegate
        // has to be kept.
        Hub.RemoveObserver("x", a.First);
        Hub.RegisterObserver("x", a.First);
        Hub.SendNotification("x");
        // a.Second returns false and a.First still runs after it, so a false result does not end
        // the delivery.
        Assert.Equal(["b.First:x", "a.Second:x", "a.First:x"], calls);
    }

    [Fact]
    public void Removing_an_unknown_handler_changes_nothing_and_removing_the_last_drops_the_name()
    {
        var a = new Listener("a", calls);
        Hub.RegisterObserver("x", a.First);

        // Neither removal finds a match: "x" holds only a.First, and "nobody" was never
        // registered. Both calls must return without an exception.
        Hub.RemoveObserver("x", a.Second);
        Hub.RemoveObserver("nobody", a.First);
        Assert.True(Hub.HasObserver("x"));

        Hub.RemoveObserver("x", a.First);
        // Once its last handler is gone the name itself counts as unobserved, and sending to it
        // does nothing.
        Assert.False(Hub.HasObserver("x"));
        Hub.SendNotification("x");
        Assert.Empty(calls);
    }

    [Fact]
    public void Names_are_case_sensitive_and_an_unobserved_name_does_nothing()
    {
        Hub.RegisterObserver("UpdateUIView", new Listener("a", calls).First);
        Hub.SendNotification("updateuiview");
        Hub.SendNotification("never registered", "body", "type");
        Assert.Empty(calls);
    }

    [Fact]
    public void Changes_made_during_a_publish_count_from_the_next_publish()
    {
        var a = new Listener("a", calls);
        var late = new Listener("late", calls);
        bool RemovesItself(INotification n)
        {
            calls.Add("self");
            // Removing the running handler must not make the loop skip a.First, and the handler
            // added on the next line must not run in this round. Both hold in the first assertion,
            // and the second send then shows the changed list.
            Hub.RemoveObserver("x", RemovesItself);
            Hub.RegisterObserver("x", late.First);
            return true;
        }
        Hub.RegisterObserver("x", RemovesItself);
        Hub.RegisterObserver("x", a.First);

        Hub.SendNotification("x");
        Assert.Equal(["self", "a.First:x"], calls);

        calls.Clear();
        Hub.SendNotification("x");
        // The self-removing handler is gone, so "late" was registered only once and runs last.
        Assert.Equal(["a.First:x", "late.First:x"], calls);
    }

    [Fact]
    public void A_throwing_handler_stops_the_publish_and_reaches_the_sender()
    {
        var a = new Listener("a", calls);
        Hub.RegisterObserver("x", a.First);
        // The exception leaves SendNotification unwrapped. The handler before it has already run,
        // the one after it is never reached, and the registrations stay in place.
        Hub.RegisterObserver("x", _ => throw new InvalidOperationException("boom"));
        Hub.RegisterObserver("x", a.Second);

        var e = Assert.Throws<InvalidOperationException>(() => Hub.SendNotification("x"));

        Assert.Equal("boom", e.Message);
        Assert.Equal(["a.First:x"], calls);
        Assert.True(Hub.HasObserver("x"));
    }

    [Fact]
    public void Every_handler_gets_the_same_notification_and_sees_what_earlier_ones_set()
    {
        var seen = new List<INotification>();
        Hub.RegisterObserver("x", n =>
        {
            seen.Add(n);
            // The handlers share one mutable object, so whatever this one sets replaces the
            // sender's values for those that run later.
            n.Body = "changed";
            n.Type = "t2";
            return true;
        });
        Hub.RegisterObserver("x", n =>
        {
            seen.Add(n);
            calls.Add($"{n.Body}/{n.Type}");
            return true;
        });

        Hub.SendNotification("x", "original", "t1");

        Assert.Same(seen[0], seen[1]);
        Assert.Equal(["changed/t2"], calls);
    }

    [Fact]
    public void RemoveAllObserver_clears_every_name()
    {
        var a = new Listener("a", calls);
        Hub.RegisterObserver("x", a.First);
        Hub.RegisterObserver("y", a.First);
        Hub.RemoveAllObserver();
        Assert.False(Hub.HasObserver("x"));
        Assert.False(Hub.HasObserver("y"));
    }

    [Fact]
    public void A_second_hub_is_refused_and_destroying_it_leaves_the_first_in_place()
    {
        using var log = new LogCapture();
        var first = Hub;
        var second = new GameObject("Second hub").AddComponent<Facade>();

        // The refusal shows up as a logged exception; AddComponent itself returns normally, so the
        // test can go on to inspect the instance.
        Assert.Contains(log.Messages(LogLevel.Exception), m => m.Contains("Facade must be singleton"));
        Assert.Same(first, Facade.Instance);

        EngineObject.DestroyImmediate(second.GameObject);
        // Destroying the refused hub must not clear the shared instance, as destroying the
        // accepted one does. The send below shows that the first hub still works.
        Assert.Same(first, Facade.Instance);
        Hub.RegisterObserver("x", new Listener("a", calls).First);
        Hub.SendNotification("x");
        Assert.Equal(["a.First:x"], calls);
    }

    [Fact]
    public void A_notification_sent_on_a_worker_thread_runs_its_handlers_there()
    {
        var threads = new List<int>();
        Hub.RegisterObserver("x", _ =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            return true;
        });
        var worker = new Thread(() => Hub.SendNotification("x"));
        worker.Start();
        // Waiting for the worker ensures that its handler has finished before the list is read on
        // the test thread.
        worker.Join();

        // Handlers run on the sender's thread and are not moved to the main one, so a handler that
        // touches engine objects depends on where the notification was sent from.
        Assert.Equal([worker.ManagedThreadId], threads);
    }

    /// <summary>
    /// Missing parts are printed as the word null, and the lines are separated by a plain \n on
    /// every platform.
    /// </summary>
    [Theory]
    [InlineData("body", "open", "Notification Name: n\nBody:body\nType:open")]
    [InlineData(null, null, "Notification Name: n\nBody:null\nType:null")]
    public void Notification_text_names_its_parts(string? body, string? type, string expected) =>
        Assert.Equal(expected, new Notification("n", body, type).ToString());

    [Fact]
    public void Enumeration_names_serve_as_notification_names()
    {
        // Registration uses nameof and sending uses ToString; both give "ChangeOutfitMsg", so the
        // two sides meet under one name.
        Hub.RegisterObserver(nameof(NotifactionMessage.ChangeOutfitMsg), new Listener("a", calls).First);
        Hub.SendNotification(NotifactionMessage.ChangeOutfitMsg.ToString(), "outfit");
        Assert.Equal(["a.First:ChangeOutfitMsg"], calls);
        // Pins the number behind the name, so inserting or removing a member earlier in the
        // enumeration, which would shift it, is noticed.
        Assert.Equal(28, (int)NotifactionMessage.GetRegisterPageConfigMsg);
    }
}
