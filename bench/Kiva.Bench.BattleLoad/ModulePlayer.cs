using System.Collections.Concurrent;
using System.Diagnostics;
using _Scripts.Logic;
using Battle.Fight;
using Common.Util;
using Google.Protobuf;
using Kiva.Engine;
using Kiva.Host;
using Message;
using Message.Requests;
using Network;
using Observers;

namespace Kiva.Bench.BattleLoad;

/// <summary>
/// One real module client, headless, in an assembly load context of its own (the module's single instances are
/// per context): the module in its host, started as a user and signed in to the battle server with a token the
/// bench made, matches when the bench says so, plays its battles in the real battle scene (its controller,
/// fighters and link) with drags at full strength, and times each of its throws from the attack request leaving
/// to its echo arriving. Loaded and called by <see cref="ModulePlayers"/> through its context.
/// </summary>
public static class ModulePlayer
{
    private const string AttackSent = "发送的msgId为:921";
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1 / 30.0);

    // Frames stepped so far: one player per load context, so one count per player.
    private static long steps;

    /// <summary>
    /// Plays <paramref name="battles"/> battles; before each match it awaits <paramref name="matchTurn"/> and once
    /// its match request is out it calls <paramref name="matchSent"/>. Returns the echo round trips in milliseconds
    /// and the frames stepped and seconds spent in the battle scenes (the frame rate it held there).
    /// </summary>
    public static (double[] EchoMs, long Frames, double Seconds) Play(string appServer, string resources, long uid, string token, int battles,
        Func<Task> matchTurn, Action matchSent)
    {
        var sends = new ConcurrentQueue<long>();
        var echoes = new ConcurrentQueue<long>();
        var ended = 0;
        var (battleFrames, battleSeconds) = (0L, 0.0);
        var data = Directory.CreateTempSubdirectory("kiva-bench-player-").FullName;
        using var engine = new GameEngine(new EngineOptions { PersistentDataPath = data, ResourcesPath = resources }, new HeadlessBackend());
        Log.Filter = LogFilter.Everything;
        Log.WriteToConsole = Environment.GetEnvironmentVariable("KIVA_BENCH_PLAYER_LOG") == "1";
        Log.MessageReceived += entry =>
        {
            if (entry.Message == AttackSent) sends.Enqueue(Stopwatch.GetTimestamp());
        };
        DesktopHost.RegisterModule(engine);
        using var host = new DesktopHost(engine, new HostOptions { AppServer = new Uri(appServer) },
            new HostSession(uid.ToString(System.Globalization.CultureInfo.InvariantCulture), token, "bench-" + uid, "2"));
        engine.Scenes.Load(Logic.Applications.StartupScene.SceneName);
        Run(engine, () => WebSocketManager.Instance is { isConnect: true }, TimeSpan.FromMinutes(5));

        var hub = Facade.Instance!;
        hub.RegisterObserver(nameof(GumloBattleMessageId.PlayerOperationBroadcast), note =>
        {
            var echo = Read<PlayerOperationBroadcast>(note.Body);
            if (echo.Operations.Any(o => o.Uid == uid && o.OperationType == (long)GumloBattleMessageId.PlayerAttackRequest))
                echoes.Enqueue(Stopwatch.GetTimestamp());
            return true;
        });
        hub.RegisterObserver(nameof(GumloBattleMessageId.BattleInitCompleteBroadcast), note =>
        {
            var created = Read<BattleInitCompleteBroadCast>(note.Body);
            FightDataManager.Instance.SetIds(created.BattleId, created.RoomId);
            return true;
        });
        hub.RegisterObserver(nameof(GumloBattleMessageId.BattleEndBroadcast), _ =>
        {
            Interlocked.Increment(ref ended);
            return true;
        });

        for (var b = 0; b < battles; b++)
        {
            // The module runs its own context on this thread: the turn is awaited off it while the engine keeps
            // stepping (blocking here would strand the turn's continuation in the module's queue, and the heartbeat).
            var turn = Task.Run(matchTurn);
            Run(engine, () => turn.IsCompleted, TimeSpan.FromMinutes(10));
            turn.GetAwaiter().GetResult();
            WebSocketManager.Instance!.sendMessage(nameof(GumloBattleMessageId.UserMatchMsgReq), LobbyRequests.Match());
            matchSent();
            Run(engine, () => FightDataManager.Instance.battleId != -1, TimeSpan.FromMinutes(5));
            SceneUtil.LoadScene(BattleController.SceneName);
            var (framesBefore, battleClock) = (steps, Stopwatch.StartNew());
            var target = b + 1;
            var nextDrag = 0;
            Run(engine, () =>
            {
                if (BattleController.instance is { isGameBegining: true } && --nextDrag <= 0)
                {
                    Drag(engine);
                    nextDrag = 20;
                }
                return Volatile.Read(ref ended) >= target && Scenes.Active.Name == BattleController.ResultScene;
            }, TimeSpan.FromMinutes(10));
            (battleFrames, battleSeconds) = (battleFrames + steps - framesBefore, battleSeconds + battleClock.Elapsed.TotalSeconds);
            WebSocketManager.Instance.sendMessage(nameof(GumloBattleMessageId.GameStatusChangeReq),
                LobbyRequests.LeftRoom(uid, FightDataManager.Instance.roomId));
            FightDataManager.Instance.ClearIds();
        }

        var trips = new List<double>();
        while (sends.TryDequeue(out var sent) && echoes.TryDequeue(out var echoed))
            trips.Add(Stopwatch.GetElapsedTime(sent, echoed).TotalMilliseconds);
        try { Directory.Delete(data, true); } catch (IOException) { }
        return ([.. trips], battleFrames, battleSeconds);
    }

    // A full-strength pull back and down-left over a few frames, let go: an attack unless the prop cools.
    private static void Drag(GameEngine engine)
    {
        var input = ((HeadlessBackend)engine.Backend).SimulatedInput;
        var from = new System.Numerics.Vector2(400, 300);
        input.MousePosition = from;
        input.SetButton(0, true);
        Step(engine);
        for (var i = 1; i <= 4; i++)
        {
            input.MousePosition = from - new System.Numerics.Vector2(60, 60) * i;
            Step(engine);
        }
        input.SetButton(0, false);
    }

    /// <summary>Steps the engine at 30 frames a second of real time until the condition holds.</summary>
    private static void Run(GameEngine engine, Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit) throw new TimeoutException("a module player waited too long");
            Step(engine);
        }
    }

    private static void Step(GameEngine engine)
    {
        var start = Stopwatch.GetTimestamp();
        engine.Step();
        steps++;
        var left = Frame - Stopwatch.GetElapsedTime(start);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    private static T Read<T>(object? body) where T : IMessage<T>, new()
    {
        var message = new T();
        if (body is Stream s)
        {
            s.Position = 0;
            message.MergeFrom(s);
            s.Position = 0;
        }
        return message;
    }
}
