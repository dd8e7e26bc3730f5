namespace Kiva.Host.Scripting;

/// <summary>
/// One line of a script: its number in the file, when it runs (frame <see cref="AtFrame"/> from the start, or
/// <see cref="AfterFrames"/> after the previous line ran) and its command.
/// </summary>
public sealed record ScriptLine(int Number, int? AtFrame, int AfterFrames, ScriptCommand Command)
{
    /// <summary>The frame it is due on, given the frame the previous line ran on.</summary>
    public int DueFrame(int previousRan) => AtFrame ?? previousRan + AfterFrames;
}

/// <summary>A script that cannot be read or did not run through: the line and the reason.</summary>
public sealed class InputScriptException(string where, string reason) : Exception($"{where}: {reason}")
{
    public InputScriptException(int line, string reason) : this($"input script line {line}", reason) { }

    public string Where { get; } = where;

    public string Reason { get; } = reason;
}
