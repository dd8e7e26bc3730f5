using System.Collections.Concurrent;
using System.Diagnostics;
using Kiva.Servers.Scene.Entry;
using Kiva.Servers.Scene.Kcp;
using Kiva.Servers.Scene.Links;
using Kiva.Servers.Scene.World;

namespace Kiva.Servers.Scene;

/// <summary>
/// The scene server: KCP over UDP on loopback, plus whatever stream endpoints attach their links. One loop thread
/// owns every link and the shared scene; other threads hand it work through <see cref="Post"/>. It accepts a
/// login only from the user its conversation id was issued to, answers heartbeats, and says "-4" to a link it closes;
/// a connection that has not logged in by the silence deadline is let go without it.
/// </summary>
public sealed class SceneServer : IDisposable
{
    private const int TickMs = 10;
    private const int KeptFrames = 100_000;

    private readonly SceneServerOptions options;
    private readonly ConcurrentQueue<Action> inbox = new();
    private readonly List<ClientLink> links = new();
    private readonly List<ClientLink> checking = new();
    private readonly List<ClientFrame> frames = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly KcpEndpoint kcp;
    private readonly Thread loop;
    private readonly TaskCompletionSource stopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool stopping;
    private volatile bool ignoreLogins;
    private volatile bool silent;
    private long malformed;
    private long refusedLogins;
    private long supersededMoves;
    private long ticks;
    private readonly long started;

    public SceneServer(SceneServerOptions options, Conversations conversations)
    {
        this.options = options;
        started = options.Clock.GetTimestamp();
        Conversations = conversations;
        kcp = new KcpEndpoint(this, options.KcpPort);
        loop = new Thread(Run) { IsBackground = true, Name = "scene server" };
        loop.Start();
    }

    public Conversations Conversations { get; }

    public int KcpPort => kcp.Port;

    /// <summary>Logins are taken in and never answered, so that the client's connect deadline runs out.</summary>
    public bool IgnoreLogins
    {
        get => ignoreLogins;
        set => ignoreLogins = value;
    }

    /// <summary>Nothing more is sent to logged-in links (scripted pushes aside), so that the client's silence
    /// deadline runs out.</summary>
    public bool Silent
    {
        get => silent;
        set => silent = value;
    }

    /// <summary>Messages shorter than a frame header, and frames whose body could not be read.</summary>
    public long MalformedFrames => Interlocked.Read(ref malformed);

    public long RefusedLogins => Interlocked.Read(ref refusedLogins);

    /// <summary>Moves that never left because a newer move of the same role replaced them while the receiver
    /// was backed up.</summary>
    public long SupersededMoves => Interlocked.Read(ref supersededMoves);

    /// <summary>The frames the clients sent, when <see cref="SceneServerOptions.RecordFrames"/> is on.</summary>
    public IReadOnlyList<ClientFrame> Frames
    {
        get
        {
            lock (frames) return frames.ToArray();
        }
    }

    internal SharedScene Scene { get; } = new();

    /// <summary>Real milliseconds since the start: the KCP protocol's time.</summary>
    internal long NowMs => clock.ElapsedMilliseconds;

    /// <summary>Milliseconds since the start by the options' clock: when links were last heard.</summary>
    internal long LiveMs => (long)options.Clock.GetElapsedTime(started).TotalMilliseconds;

    /// <summary>Rounds of the loop's periodic work so far (KCP updates, silence checks, held-back moves).</summary>
    public long Ticks => Interlocked.Read(ref ticks);

    /// <summary>Runs <paramref name="work"/> on the loop thread.</summary>
    internal void Post(Action work) => inbox.Enqueue(work);

    /// <summary>Runs <paramref name="work"/> on the loop thread and hands its result back.</summary>
    public Task<T> Ask<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task;
    }

    public Task<long[]> RolesIn(int sceneId) => Ask(() => Scene.RolesIn(sceneId).Order().ToArray());

    public Task<bool> IsLoggedIn(long roleId) => Ask(() => Scene.Find(roleId) is not null);

    public Task<(long Stranger, long Unknown)> DroppedDatagrams() => Ask(() => (kcp.StrangerDatagrams, kcp.UnknownDatagrams));

    /// <summary>Sends a frame to a logged-in role as it is given: any opcode, body and status.</summary>
    public Task<bool> Push(long roleId, int opcode, byte[] body, short status = 1) => Ask(() =>
    {
        if (Scene.Find(roleId) is not { } member)
            return false;
        member.Link.SendFrame(opcode, body, status);
        return true;
    });

    /// <summary>Sends a transport message that need not be a frame (shorter than a header, or empty).</summary>
    public Task<bool> PushRaw(long roleId, byte[] message) => Ask(() =>
    {
        if (Scene.Find(roleId) is not { } member)
            return false;
        member.Link.SendRaw(message);
        return true;
    });

    /// <summary>Closes a role's link the way the server does: with a "-4" frame.</summary>
    public Task<bool> Disconnect(long roleId) => Ask(() =>
    {
        if (Scene.Find(roleId) is not { } member)
            return false;
        member.Link.Close(sayGoodbye: true);
        return true;
    });

    internal ClientLink Attach(ILinkTransport transport)
    {
        var link = new ClientLink(this, transport, LiveMs);
        links.Add(link);
        return link;
    }

    internal void Detach(ClientLink link)
    {
        links.Remove(link);
        if (link.Member is { } member)
            Scene.Drop(member);
        if (link.Conversation is { } conv)
            Conversations.Retire(conv);
    }

    internal void CloseOtherLinksOf(long roleId, ClientLink keeping)
    {
        foreach (var link in links.ToArray())
            if (link != keeping && link.IssuedRole == roleId)
                link.Close(sayGoodbye: true);
    }

    internal void Record(ClientFrame frame)
    {
        if (!options.RecordFrames)
            return;
        lock (frames)
        {
            if (frames.Count >= KeptFrames)
                frames.RemoveRange(0, KeptFrames / 10);
            frames.Add(frame);
        }
    }

    internal void CountMalformed() => Interlocked.Increment(ref malformed);

    internal void CountRefusedLogin() => Interlocked.Increment(ref refusedLogins);

    internal void CountSupersededMove() => Interlocked.Increment(ref supersededMoves);

    private void Run()
    {
        long nextTick = 0;
        try
        {
            while (!stopping)
            {
                try
                {
                    kcp.Receive(1000);
                    while (inbox.TryDequeue(out var work))
                        work();
                    long now = NowMs;
                    if (now < nextTick)
                        continue;
                    nextTick = now + TickMs;
                    Tick();
                }
                catch (Exception e)
                {
                    // One bad message or link must not stop the scene for everyone.
                    options.Log?.Invoke("scene server: " + e);
                }
            }
            // Everyone hears that the server closes their link, and the goodbyes reach the wire.
            foreach (var link in links.ToArray())
                link.Close(sayGoodbye: true);
            while (inbox.TryDequeue(out var work))
                work();
        }
        finally
        {
            kcp.Dispose();
            stopped.TrySetResult();
        }
    }

    private void Tick()
    {
        kcp.Update();
        checking.Clear();
        checking.AddRange(links);
        long limit = (long)options.SilenceLimit.TotalMilliseconds;
        long live = LiveMs;
        foreach (var link in checking)
        {
            if (live - link.LastHeardMs > limit || link.Transport.Overrun)
                link.Close(sayGoodbye: true);
            // Talking is not enough: a connection that has not logged in by the same deadline proved nothing, and
            // is let go without a word.
            else if (link.Member is null && live - link.StartedMs > limit)
                link.Close(sayGoodbye: false);
            else
                link.FlushMoves();
        }
        Interlocked.Increment(ref ticks);
    }

    public void Dispose()
    {
        if (stopping)
            return;
        stopping = true;
        stopped.Task.Wait(TimeSpan.FromSeconds(5));
    }
}
