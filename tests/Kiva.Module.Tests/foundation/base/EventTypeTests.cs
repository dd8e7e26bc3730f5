/*
 * Checks the engine's event types and the delegate-built comparer in Infrastructure. Each event
 * test registers listeners on a fresh event, invokes it, and reads the effect from a counter, a
 * list or the captured log. The comparer tests pass a hash function and an equality function to
 * Create and look at the result or at the exception's ParamName. Only the scene-data test needs a
 * running engine, because its listener is a component on a GameObject.
 */
using ExtensionMethods;
using Infrastructure;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.@base;

public sealed class EventTypeTests
{
    [Fact]
    public void A_no_argument_callback_added_twice_runs_twice_and_one_removal_takes_only_the_newer()
    {
        var count = 0;
        void Call() => count++;
        var e = new SingleIntEvent();
        e.AddListener(Call);
        e.AddListener(Call);
        e.Invoke(1);
        Assert.Equal(2, count);

        e.RemoveListener(Call);
        e.Invoke(1);
        Assert.Equal(3, count);

        // A second removal of the same callback leaves the older registration in place: the next
        // Invoke still raises the count from 3 to 4.
        e.RemoveListener(Call);
        e.Invoke(1);
        Assert.Equal(4, count);
    }

    [Fact]
    public void Removing_a_callback_never_added_changes_nothing()
    {
        var e = new SingleStringEvent();
        e.AddListener(_ => { });
        e.RemoveListener(() => { });
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void SafeInvoke_turns_a_throwing_listener_into_one_error_line_and_skips_the_rest()
    {
        using var log = new LogCapture();
        var calls = new List<string>();
        var e = new SingleStringEvent();
        e.AddListener(v => calls.Add("first " + v));
        // Sits between two recording listeners, so the result shows both that the earlier one ran
        // and that the later one was cut off.
        e.AddListener(_ => throw new InvalidOperationException("listener failed"));
        e.AddListener(v => calls.Add("third " + v));

        e.SafeInvoke("x");

        Assert.Equal(["first x"], calls);
        Assert.Contains("listener failed", Assert.Single(log.Messages(LogLevel.Error)));
    }

    public sealed class Receiver : Behaviour
    {
        public List<string> Got { get; } = new();

        public void Take(string value) => Got.Add(value);
    }

    [Fact]
    public void SafeInvoke_reaches_listeners_bound_by_scene_data_too()
    {
        using var engine = new ModuleTestEngine();
        var receiver = new GameObject("r").AddComponent<Receiver>();
        var e = new SingleStringEvent();
        // The listener is bound by target object and method name rather than by delegate, so Take
        // must keep a signature the event's string argument fits.
        e.AddPersistentListener(receiver, nameof(Receiver.Take));
        e.SafeInvoke("hello");
        Assert.Equal(["hello"], receiver.Got);
    }

    [Fact]
    public void SafeInvoke_of_no_event_does_nothing()
    {
        EngineEvent<int>? none = null;
        // A call on a null reference works here because SafeInvoke is an extension method that
        // receives the null as its argument.
        none.SafeInvoke(3);
        EngineEvent? plain = null;
        plain.SafeInvoke();
    }

    /// <summary>
    /// With both functions missing the hash is reported, so Create checks it before equality.
    /// </summary>
    [Theory]
    [InlineData(false, false, "getHashCode")]
    [InlineData(false, true, "getHashCode")]
    [InlineData(true, false, "equality")]
    public void Comparer_names_the_missing_function(bool withHash, bool withEquality, string expected)
    {
        Func<string, int>? hash = withHash ? s => s.Length : null;
        Func<string, string, bool>? eq = withEquality ? (a, b) => a == b : null;
        var e = Assert.Throws<ArgumentNullException>(() => Infrastructure.Comparer<string>.Create(hash, eq));
        Assert.Equal(expected, e.ParamName);
    }

    [Fact]
    public void Comparer_uses_the_two_functions()
    {
        var byLength = Infrastructure.Comparer<string>.Create(s => s.Length, (a, b) => a.Length == b.Length);
        Assert.True(byLength.Equals("ab", "cd"));
        Assert.Equal(3, byLength.GetHashCode("abc"));
    }
}
