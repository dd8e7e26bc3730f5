/*
 * Checks the undo history alone, without an engine or a wardrobe page. The history is a
 * process-wide singleton, so it is cleared before and after each test to keep states from leaking.
 * Tests add commands labelled by their hair slot and then read the list, the pointer and the
 * captured log.
 */
using AvatarModule.Scripts;
using AvatarModule.Scripts.Model;
using Kiva.Engine;
using Kiva.TestSupport;

namespace Kiva.Module.Tests.AvatarModule.wardrobe;

/// <summary>The undo history on its own: six states at most, a new state drops the redo branch.</summary>
public sealed class CommanderManagerTests : IDisposable
{
    private readonly LogCapture logs = new();
    private readonly CommanderManager history = CommanderManager.Instance;

    public CommanderManagerTests() => history.Clear();

    public void Dispose()
    {
        history.Clear();
        logs.Dispose();
    }

    /// <summary>
    /// The hair slot serves only as a label to recognise a state by; the values need not be real
    /// outfit ids.
    /// </summary>
    private static Command State(string hair) => new(new CustomizeObject { HairSlot = hair });

    private string[] Hairs => history.list.Select(c => c.State!.HairSlot).ToArray();

    /// <summary>
    /// Needs at least one recorded state, because the pointer indexes straight into the list.
    /// </summary>
    private string Current => history.list[history._pointer].State!.HairSlot;

    [Fact]
    public void TwoUndosThenANewStateDropTheRedoBranch()
    {
        foreach (var h in new[] { "A", "B", "C" }) history.AddCommand(State(h));
        history.Undo();
        history.Undo();
        Assert.Equal("A", Current);
        history.AddCommand(State("D"));
        Assert.Equal(["A", "D"], Hairs);
        Assert.True(history.IsLast());
        history.Undo();
        Assert.Equal("A", Current);
        Assert.True(history.IsFirst());
        history.Execute();
        Assert.Equal("D", Current);
        // After A, B, C the pointer is 2. Two undos log 1 and 0, adding D drops B and C and logs
        // nothing, the next undo logs 0 and the redo logs 1.
        Assert.Equal(["执行撤回到: 1", "执行撤回到: 0", "执行撤回到: 0", "执行前进到: 1"], logs.Messages(LogLevel.Info).Where(m => m.StartsWith("执行", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheSeventhStateDropsTheOldestAndFiveUndosReachTheOldestLeft()
    {
        for (var i = 1; i <= 7; i++) history.AddCommand(State(i.ToString()));
        Assert.Equal(["2", "3", "4", "5", "6", "7"], Hairs);
        // Seven states were added and six are kept, so the pointer rests on the last index, 5, and
        // not on 6.
        Assert.Equal(5, history._pointer);
        for (var i = 0; i < 5; i++) history.Undo();
        Assert.Equal("2", Current);
        // A sixth undo has nowhere to go and leaves the pointer on the oldest state left.
        history.Undo();
        Assert.Equal("2", Current);
    }

    [Fact]
    public void UndoOnTheFirstAndRedoOnTheLastDoAndLogNothing()
    {
        Assert.True(history.Empty());
        history.Undo();
        history.Execute();
        history.AddCommand(State("A"));
        history.Undo();
        history.Execute();
        Assert.Equal(0, history._pointer);
        Assert.DoesNotContain(logs.Messages(LogLevel.Info), m => m.StartsWith("执行", StringComparison.Ordinal));
    }

    [Fact]
    public void AStateIsACopyThatLaterChangesDoNotReach()
    {
        var source = new CustomizeObject { HairSlot = "10008", SkinColor = "F2D3C2", BodyUrl = "http://x" };
        var entry = new Command(source);
        source.HairSlot = "10042";
        Assert.Equal("10008", entry.State!.HairSlot);
        Assert.Equal("F2D3C2", entry.State.SkinColor);
        // The copy takes the slots and the skin tint but leaves BodyUrl behind.
        Assert.Equal(string.Empty, entry.State.BodyUrl);
    }
}
