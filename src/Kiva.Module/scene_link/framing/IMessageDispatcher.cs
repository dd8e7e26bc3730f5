namespace SceneLink.Framing;

/// <summary>Routes one received frame; the stream holds the whole frame from position 0 to its length.</summary>
public interface IMessageDispatcher
{
    void Dispatch(Session session, MemoryStream stream);
}
