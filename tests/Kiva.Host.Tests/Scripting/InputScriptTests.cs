/*
 * Checks the reading of input scripts, the text that plays taps, keys and waits into the host.
 * Each line holds a frame, then a command with its arguments, and Parse turns it into a command
 * object with its line number and timing. Good lines are compared as whole commands, and bad ones
 * must name their line and the reason. Nothing is played here.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Host.Scripting;

namespace Kiva.Host.Tests.Scripting;

public class InputScriptTests
{
    /// <summary>
    /// Assert.Single makes sure that one line of text gives exactly one command.
    /// </summary>
    private static ScriptCommand Only(string line) => Assert.Single(InputScript.Parse(line)).Command;

    /// <summary>
    /// Expected commands are compared by value. The rows also show that back is another name for
    /// Escape, that a # inside quotes is text and not a comment, and that wait-log without a count
    /// takes DefaultFrames.
    /// </summary>
    public static TheoryData<string, ScriptCommand> Commands => new()
    {
        { "1 tap 143 448", new TapCommand(new Vector2(143, 448)) },
        { "1 hold 10.5 20 15", new HoldCommand(new Vector2(10.5f, 20), 15) },
        { "1 drag 100 600 300 400 10", new DragCommand(new Vector2(100, 600), new Vector2(300, 400), 10) },
        { "1 pinch 1.5 20", new PinchCommand(1.5f, 20) },
        { "1 wheel -3", new WheelCommand(-3) },
        { "1 key Escape", new KeyCommand(KeyCode.Escape) },
        { "1 key back", new KeyCommand(KeyCode.Escape) },
        { "1 key return", new KeyCommand(KeyCode.Return) },
        { "1 text \"中文 and emoji 😀🎉\"", new TextCommand("中文 and emoji 😀🎉") },
        { "1 text \"say \\\"hi\\\" # not a comment\"", new TextCommand("say \"hi\" # not a comment") },
        { "1 push -1", new PushCommand(-1) },
        { "1 shake", new ShakeCommand() },
        { "1 shot out/page.png", new ShotCommand("out/page.png") },
        { "1 wait-log \"game_end_loading\" 900", new WaitLogCommand("game_end_loading", 900) },
        { "1 wait-log 形象广场", new WaitLogCommand("形象广场", WaitLogCommand.DefaultFrames) },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void ReadsEachCommand(string line, ScriptCommand expected) => Assert.Equal(expected, Only(line));

    [Fact]
    public void FramesAreAbsoluteOrAfterThePreviousLineAndCommentsAndBlankLinesAreSkipped()
    {
        var lines = InputScript.Parse("""
            # open the square
            30 tap 143 448   # the entry
               
            +1 wait-log "game_end_loading" 900
            +30 shot page.png
            """);
        Assert.Equal([2, 4, 5], lines.Select(l => l.Number));
        Assert.Equal([(30, 0), (null, 1), (null, 30)], lines.Select(l => (l.AtFrame, l.AfterFrames)));
        // An absolute frame ignores when the previous line ran, so it stays 30. The last line is
        // relative: 12 + 30 = 42.
        Assert.Equal(30, lines[0].DueFrame(previousRan: 12));
        Assert.Equal(42, lines[2].DueFrame(previousRan: 12));
    }

    /// <summary>
    /// Key names must be names: 27 is refused even though an enum parse would take a number. A
    /// negative frame is refused like a word.
    /// </summary>
    [Theory]
    [InlineData("1 tap 1", "tap: Y is missing")]
    [InlineData("1 tap 1 2 3", "tap: too many arguments (\"3\")")]
    [InlineData("1 tap x 2", "tap: X \"x\" is not a number")]
    [InlineData("1 hold 1 2 0", "hold: FRAMES must be at least 1")]
    [InlineData("1 pinch 0 10", "pinch: SCALE must be above 0")]
    [InlineData("1 key Banana", "key: no key named \"Banana\"")]
    [InlineData("1 key 27", "key: no key named \"27\"")]
    [InlineData("1 text \"open", "a quoted text is not closed")]
    [InlineData("1 jump", "unknown command \"jump\"")]
    [InlineData("soon tap 1 2", "\"soon\" is not a frame number or +N")]
    [InlineData("-5 tap 1 2", "\"-5\" is not a frame number or +N")]
    [InlineData("12", "a command must follow the frame")]
    public void ABadLineIsNamedByNumberWithTheReason(string bad, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 tap 5 5\n# fine so far\n" + bad));
        Assert.Equal("input script line 3", e.Where);
        Assert.Equal(reason, e.Reason);
    }
}
