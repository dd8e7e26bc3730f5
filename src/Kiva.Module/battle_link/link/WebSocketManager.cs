using System.Collections;
using System.Globalization;
using System.Text.Json;
using _Scripts.Logic;
using Google.Protobuf;
using Infrastructure;
using Kiva.Engine;
using Message;
using Message.Frames;
using Net.Http;
using Observers;

namespace Network;

/// <summary>
/// The one connection to the battle server. It finds the gateway through the app server, connects with the
/// user's token, sends every message behind the 31-byte header, beats every few seconds, reconnects when a send
/// finds the link down, and publishes each received frame on the hub under its message id's name, on the
/// receive thread, with the body as a stream.
/// </summary>
public sealed partial class WebSocketManager : SingletonMono<WebSocketManager>
{
    public const string ConnectSuccess = "WebSocketConnectSuccess";

    /// <summary>Seconds between two heartbeats.</summary>
    public float heartBeatInterval = 5;

    /// <summary>Seconds between two attempts of one reconnect routine.</summary>
    public float reConnectInterval = 10;

    /// <summary>Reconnect attempts since the module started; only ever grows.</summary>
    public int reConnectTime;

    /// <summary>The battle gateway host from the app server.</summary>
    public string gateway = string.Empty;

    private BattleSocket? _client;
    private Routine? _heartbeat;
    private Routine? _reconnect;
    private volatile bool _isConnect;
    private BattleFrameReader _reader = new(BattleFrameDirection.ToClient);

    /// <summary>True from the open event to the next close event; read from any thread.</summary>
    public bool isConnect => _isConnect;

    public bool getIsConnect() => _isConnect;

    protected override void Awake()
    {
        // The first link stays the link; a second one stays idle.
        if (Instance.Alive())
        {
            Log.Warning("WebSocketManager must be singleton!");
            Enabled = false;
            return;
        }
        Instance = this;
        _reader = new BattleFrameReader(BattleFrameDirection.ToClient, new BattleFrameLimits { MaxFrameBytes = BattleLinkSettings.MaxFrameBytes }, Log.Error);
    }

    protected override void Start()
    {
        if (Instance == this) startConnectWs();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (Instance != this) return;
        if (paused)
        {
            Debugger.Log("应用程序进入后台暂停");
            return;
        }
        Debugger.Log("应用程序恢复运行");
        startConnectWs();
    }

    protected override void OnApplicationQuit() => Shut();

    protected override void OnDestroy() => Shut();

    /// <summary>At quit the routines stop and the connection is closed, so the server sees a clean goodbye.</summary>
    private void Shut()
    {
        if (Instance != this) return;
        StopHeartbeat();
        StopReConnect();
        _client?.Close();
        _client = null;
        _isConnect = false;
    }

    /// <summary>The connect road: the gateway from the app server, then a fresh session config, then the socket.</summary>
    public void startConnectWs()
    {
        Debugger.Log("开始请求长链信息");
        Mapi.GetFightWsDomain(reply =>
        {
            if (reply is not { success: true } || ReplyPayload.Element(reply.result) is not { ValueKind: JsonValueKind.String } host) return;
            gateway = host.GetString() ?? string.Empty;
            CPManager.Instance.GetGameConfigFromApp(config =>
            {
                Debugger.Log("id为" + config.uid);
                connectSocket(gateway);
            });
        });
    }

    private void connectSocket(string host)
    {
        var config = PlayerDataManager.Instance.PlayerGameConfig;
        var env = EnvManager.GetEnv();
        Debugger.Log("开始连接" + host);
        Debugger.Log("我的uid:" + config?.uid);
        var url = BattleUrl.Build(env, host, config?.accessToken, config?.uid, BattleLinkSettings.PortOverride);
        // The previous client is closed and silenced: its late close cannot clear the new connection's state.
        _client?.Close();
        _client = null;
        _isConnect = false;
        if (url is null)
        {
            Log.Error("链接错误了 the battle gateway is not a plain host: " + host);
            return;
        }
        var client = new BattleSocket(BattleLinkSettings.MaxFrameBytes);
        client.Opened += OnOpen;
        client.BinaryMessage += OnBinary;
        client.TextMessage += (s, text) => { if (s == _client) Debugger.Log("收到文本信息" + text); };
        client.Error += OnError;
        client.Closed += OnClose;
        _client = client;
        client.Connect(url, BattleLinkSettings.ConnectTimeout);
    }

    // The handshake ends on a worker; the open steps run on the main thread, as every routine and send does.
    private void OnOpen(BattleSocket sender) => OneThreadSynchronizationContext.Instance.Post(_ =>
    {
        if (sender != _client || !IsAlive) return;
        if (reConnectTime != 0) StopReConnect();
        Debugger.Log("发送消息");
        Facade.Instance?.SendNotification(ConnectSuccess);
        _isConnect = true;
        StartHeartbeat();
        Debugger.Log("已经连接了 open");
    }, null);

    private void OnError(BattleSocket sender, string message, Exception? e)
    {
        if (sender == _client) Debugger.LogWarning("链接错误了{0} {1}", message, e?.Message ?? string.Empty);
    }

    private void OnClose(BattleSocket sender, int code, string reason)
    {
        if (sender != _client) return;
        Debugger.Log("Close time is: " + DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        Debugger.Log("链接关闭了" + code.ToString(CultureInfo.InvariantCulture) + " " + reason);
        _isConnect = false;
    }

    public void StartHeartbeat()
    {
        StopHeartbeat();
        _heartbeat = StartRoutine(Heartbeat());
    }

    public void StopHeartbeat()
    {
        StopRoutine(_heartbeat);
        _heartbeat = null;
    }

    public void StartReConnect()
    {
        StopReConnect();
        _reconnect = StartRoutine(Reconnect());
    }

    public void StopReConnect()
    {
        StopRoutine(_reconnect);
        _reconnect = null;
    }

    private IEnumerator Heartbeat()
    {
        while (true)
        {
            Debugger.Log("心跳");
            sendMessage(nameof(GumloBattleMessageId.HeartBeatReq), new BattleDataQueryRequest());
            yield return new WaitForSeconds(heartBeatInterval);
        }
    }

    private IEnumerator Reconnect()
    {
        while (true)
        {
            Debugger.Log("断线重连");
            reConnectTime++;
            connectSocket(gateway);
            yield return new WaitForSeconds(reConnectInterval);
        }
    }

    /// <summary>Frames and sends one message; on a link that is down it starts the reconnect routine and the frame is lost.</summary>
    public void sendMessage(string MsgType, IMessage Data)
    {
        if (_client is not { IsOpen: true })
        {
            Debugger.Log("WebSocket is not connected");
            StartReConnect();
        }
        if (BattleMessageIds.Find(MsgType) is not { } entry)
        {
            Log.Error("no battle message is named " + MsgType);
            return;
        }
        var frame = BattleFrameWriter.ToServer(entry.Id, FightDataManager.Instance.battleId, Data);
        Debugger.Log("发送的msgId为:" + ((int)entry.Id).ToString(CultureInfo.InvariantCulture));
        if (_client is { } client && !client.Send(frame))
            Debugger.LogWarning("链接错误了{0} {1}", "WebSocket is not open", string.Empty);
    }
}
