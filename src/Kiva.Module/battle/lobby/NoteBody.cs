using Google.Protobuf;
using Observers.Interfaces;

namespace Battle.Lobby;

/// <summary>The body of a received battle frame, as the hub hands it to the battle pages' observers.</summary>
public static class NoteBody
{
    /// <summary>The whole body as the message; a body that is not one is logged and left.</summary>
    public static T? Parse<T>(INotification note, MessageParser<T> parser) where T : class, IMessage<T>
    {
        if (note.Body is not Stream body) return null;
        try
        {
            // Every observer of the frame reads the same stream: each reads it from its start.
            if (body.CanSeek) body.Position = 0;
            return parser.ParseFrom(body);
        }
        catch (InvalidProtocolBufferException e)
        {
            Kiva.Engine.Log.Error($"{note.Name} could not be read: {e.Message}");
            return null;
        }
    }
}
