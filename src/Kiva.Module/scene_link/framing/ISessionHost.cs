namespace SceneLink.Framing;

/// <summary>What a session reports to: the host object's connect and error events and its dispatcher.</summary>
public interface ISessionHost
{
    Action<int>? OnConnect { get; }

    Action<int>? OnError { get; }

    IMessageDispatcher? MessageDispatcher { get; }
}
