using System.Net;
using _Scripts.Logic;
using Kiva.Engine;
using Kiva.Servers.Scene;
using Kiva.Servers.Scene.Peers;
using NativeBridge.Logics;
using Network;
using Observers;
using Observers.Interfaces;
using SceneLink.Login;
using SceneLink.Transport;

namespace Kiva.Module.Tests.Support;

/// <summary>
/// The hub and the pump in a scene on the manual clock, beside the real entry service and scene server started
/// in this process. The scene link's settings point at those servers and pin the entry service's certificate.
/// The KCP service runs on the wall clock plus <see cref="ClockSkew"/>, so a test can make its deadlines pass
/// without waiting for them.
/// </summary>
public sealed class SceneLinkRig : IDisposable
{
    public const long RoleId = 100001;

    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(90);

    private readonly List<SceneWireClient> peers = new();
    private readonly Dictionary<string, List<object?>> heard = new();

    private readonly SynchronizationContext? savedContext = SynchronizationContext.Current;
    private readonly (string Address, string Host, string Port, string Pin) saved =
        (NetworkConfig.Address, NetworkConfig.kcpHost, NetworkConfig.kcpPort, NetworkConfig.EntryCertificatePin);

    public SceneLinkRig(SceneServerOptions? options = null)
    {
        ResetSession();
        Logs = new LogCapture();
        // Started and stopped off this thread: the pump makes its queue this thread's context, and a continuation
        // posted there would wait for a frame that the blocked thread never steps.
        var serverOptions = (options ?? SceneServerOptions.AnyPorts) with { RecordFrames = true };
        Servers = Task.Run(() => SceneServers.StartAsync(serverOptions)).GetAwaiter().GetResult();
        NetworkConfig.Address = Servers.Entry.Address;
        NetworkConfig.kcpHost = "127.0.0.1";
        NetworkConfig.kcpPort = Servers.Scene.KcpPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        NetworkConfig.EntryCertificatePin = Servers.Entry.Pin;
        NetworkManager.CreateKcpService = () => new KService(new UdpDatagramSocket(), () => TimeHelper.ClientNow() + ClockSkew);
        Test.LoadScene("SceneLinkTest", _ =>
        {
            new GameObject("Facade").AddComponent<Facade>();
            new GameObject("NetworkManager").AddComponent<NetworkManager>();
        });
    }

    public ModuleTestEngine Test { get; } = new();

    public SceneServers Servers { get; }

    public LogCapture Logs { get; }

    public NetworkManager Pump => NetworkManager.Instance!;

    /// <summary>Added to the wall clock that the KCP service reads.</summary>
    public long ClockSkew { get; set; }

    /// <summary>Hands the module a session config with a token the entry service knows for <see cref="RoleId"/>.</summary>
    public string SignIn(long roleId = RoleId)
    {
        var token = Servers.Tokens!.Grant(roleId);
        PlayerDataManager.Instance.PlayerGameConfig = new GameConfigBridgeResponse { accessToken = token, uid = roleId.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        return token;
    }

    /// <summary>Starts the link the way a host does, and steps until it reports its connect.</summary>
    public KCPManager StartConnected()
    {
        SignIn();
        var link = SceneLinkStart.Create();
        Listen("KcpReconnectMsg");
        StepUntil(() => Heard("KcpReconnectMsg").Count > 0);
        return link.GetComponent<KCPManager>()!;
    }

    /// <summary>Keeps the bodies of every notification published under <paramref name="name"/>.</summary>
    public void Listen(string name)
    {
        if (heard.ContainsKey(name))
            return;
        heard[name] = new List<object?>();
        Facade.Instance!.RegisterObserver(name, Record);
    }

    public IReadOnlyList<object?> Heard(string name) => heard.TryGetValue(name, out var bodies) ? bodies : [];

    public int HeardTotal => heard.Values.Sum(b => b.Count);

    /// <summary>Steps frames until the condition holds; the servers and sockets take the real time they need. The
    /// limit only stops a hang: the first link of a run warms up the servers, sockets and TLS, which on a loaded
    /// machine has taken more than ten seconds.</summary>
    public void StepUntil(Func<bool> condition, Action? eachFrame = null)
    {
        var deadline = DateTime.UtcNow + HangLimit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the condition did not come about in time");
            Test.Step();
            eachFrame?.Invoke();
            Thread.Yield();
        }
    }

    /// <summary>Logs in over a stream transport, whose login carries its conversation id in the token.</summary>
    public void StreamLogIn(long issuedTo = RoleId)
    {
        var conv = Servers.Conversations.Issue(issuedTo);
        using var body = new MemoryStream();
        ProtoBuf.Serializer.Serialize(body, new ProtoMessage.LoginReq
        {
            Uid = RoleId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Token = conv.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        Pump.Send(101, body);
    }

    /// <summary>Silences the server and moves the KCP clock on until the channel fails for silence. A reply that was
    /// already on its way may still arrive and count as heard, so the clock jumps again until the deadline bites.</summary>
    public void OutlastTheSilenceDeadline()
    {
        Servers.Scene.Silent = true;
        Done(Servers.Scene.Ask(() => 0));
        StepUntil(() => Pump.Session!.Error != 0, () => ClockSkew += KChannel.Timeout + 1);
    }

    /// <summary>A second user beside the module's link: a bare client that is already logged in.</summary>
    public SceneWireClient Peer(long roleId, Action<SceneWireClient, ReadOnlyMemory<byte>> onFrame)
    {
        var peer = new SceneWireClient(new IPEndPoint(IPAddress.Loopback, Servers.Scene.KcpPort), Servers.Conversations.Issue(roleId), roleId);
        peers.Add(peer);
        peer.FrameReceived = onFrame;
        peer.Login();
        return peer;
    }

    public void PollPeers()
    {
        foreach (var peer in peers)
            peer.Poll();
    }

    /// <summary>Waits for work of the scene server's loop. Blocking is safe here: its tasks complete on the loop's
    /// thread without coming back through this thread's context.</summary>
    public static T Done<T>(Task<T> work) => work.GetAwaiter().GetResult();

    public bool Push(int opcode, byte[] body, short status = 1) => Done(Servers.Scene.Push(RoleId, opcode, body, status));

    public bool PushRaw(byte[] message) => Done(Servers.Scene.PushRaw(RoleId, message));

    public bool LoggedIn(long roleId) => Done(Servers.Scene.IsLoggedIn(roleId));

    private bool Record(INotification note)
    {
        heard[note.Name].Add(note.Body);
        return true;
    }

    public void Dispose()
    {
        Test.Dispose();
        foreach (var peer in peers)
            peer.Dispose();
        Task.Run(() => Servers.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        SynchronizationContext.SetSynchronizationContext(savedContext);
        Logs.Dispose();
        ResetSession();
        NetworkManager.CreateKcpService = () => new KService();
        (NetworkConfig.Address, NetworkConfig.kcpHost, NetworkConfig.kcpPort, NetworkConfig.EntryCertificatePin) = saved;
    }

    private static void ResetSession()
    {
        var player = PlayerDataManager.Instance;
        player.PlayerGameConfig = null;
        player.MineRoleId = 0;
    }
}
