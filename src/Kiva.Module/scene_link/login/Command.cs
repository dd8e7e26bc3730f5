namespace SceneLink.Login;

public enum CommandState
{
    NotExcute = 0,
    HasExcuted = 1,
    Verified = 2,
}

/// <summary>A scene command and how far it got.</summary>
public sealed class Command
{
    public Command(object curCommand)
    {
        this.curCommand = curCommand;
    }

    public object curCommand;

    public CommandState cmdState = CommandState.NotExcute;
}
