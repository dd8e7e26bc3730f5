using Google.Protobuf;
using Message;

namespace Kiva.Servers.Battle.Grains;

/// <summary>
/// The frames one grain turn has for each user, in the order they were made. At the end of the turn the caller's
/// own go back with its answer and everyone else's are delivered, one batch each, so each user gets them in order
/// and together.
/// </summary>
internal sealed class Outbox(Action<long, ServerFrame[]> deliver)
{
    // The lists stay for the next turn: a grain sends to the same few users again and again.
    private readonly Dictionary<long, List<ServerFrame>> _frames = [];

    public void Send(long uid, GumloBattleMessageId id, IMessage body, int code = 0) => Add(uid, ServerFrame.Of(id, body, code));

    public void Add(long uid, ServerFrame frame)
    {
        if (!_frames.TryGetValue(uid, out var list)) _frames[uid] = list = [];
        list.Add(frame);
    }

    /// <summary>Takes what a user has, to hand over some other way than by delivery.</summary>
    public ServerFrame[] Take(long uid)
    {
        if (!_frames.TryGetValue(uid, out var list) || list.Count == 0) return [];
        ServerFrame[] frames = [.. list];
        list.Clear();
        return frames;
    }

    /// <summary>Delivers everyone's frames but those of <paramref name="caller"/>, which it gives back.</summary>
    public ServerFrame[] Flush(long? caller = null)
    {
        var own = caller is { } c ? Take(c) : [];
        foreach (var (uid, list) in _frames)
        {
            if (list.Count == 0) continue;
            deliver(uid, [.. list]);
            list.Clear();
        }
        return own;
    }
}
