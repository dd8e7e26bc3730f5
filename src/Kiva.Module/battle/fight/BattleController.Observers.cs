/*
 * Connects the battle link's notifications to the battle's steps. RegisterObservers ties message
 * ids to steps through the two Observe overloads: the generic one parses the body and posts the
 * step, the plain one registers the handler and remembers it. RemoveObservers undoes this from
 * that memory. The main thread context must be set before registration, as Start does.
 */
using Google.Protobuf;
using Message;
using Observers;
using Observers.Interfaces;

namespace Battle.Fight;

public sealed partial class BattleController
{
    /// <summary>
    /// RemoveObserver needs the very delegate that was registered; the handlers are lambdas made on
    /// the spot, so they are kept here.
    /// </summary>
    private readonly List<(string Name, Func<INotification, bool> Handler)> _observers = [];

    // On the link's receive thread each observer only parses, logs and posts; the step runs on the main thread.
    private void RegisterObservers()
    {
        if (Facade.Instance is not { } hub) return;
        Observe<BattleDataBroadcast>(hub, GumloBattleMessageId.BattleDataQueryResponse, "-910 接收对局数据查询结果", OnBattleData);
        Observe(hub, nameof(GumloBattleMessageId.PlayerReadyResponse), note =>
        {
            Debugger.Log("-911 接收玩家准备确认结果 ===> " + note);
            return true;
        });
        Observe<BattleStartBroadcast>(hub, GumloBattleMessageId.BattleStartBroadcast, "-932 接收游戏开始广播", _ => StartGame());
        // Same message type as the query's answer above; only the id decides which step reads it.
        Observe<BattleDataBroadcast>(hub, GumloBattleMessageId.BattleDataBroadcast, "-930 游戏数据同步广播", OnDataUpdate);
        Observe<PlayerOperationBroadcast>(hub, GumloBattleMessageId.PlayerOperationBroadcast, "-931 玩家操作广播", OnOperations);
        Observe<BattleEndBroadcast>(hub, GumloBattleMessageId.BattleEndBroadcast, "-933 游戏结束广播 ===>", OnBattleEnd);
        Observe<PlayerHeightChangeBroadcast>(hub, GumloBattleMessageId.PlayerHeightChangeBroadcast, "-934 一条命结束，换高度 ===> ", OnHeightChange);
    }

    private void RemoveObservers()
    {
        if (Facade.Instance is { } hub)
            foreach (var (name, handler) in _observers) hub.RemoveObserver(name, handler);
        _observers.Clear();
    }

    private void Observe<T>(IFacade hub, GumloBattleMessageId id, string logLine, Action<T> step) where T : IMessage<T>, new()
    {
        var context = _mainThreadContext!;
        Observe(hub, id.ToString(), note =>
        {
            var message = new T();
            try
            {
                // A body that is not a stream leaves the message at its defaults, and the step
                // still gets it.
                if (note.Body is Stream body) message.MergeFrom(body);
            }
            catch (InvalidProtocolBufferException e)
            {
                Debugger.LogError(id + " could not be read, it is dropped: " + e.Message);
                return true;
            }
            Debugger.Log(logLine + JsonFormatter.Default.Format(message));
            context.Post(_ =>
            {
                // The scene may be destroyed between post and run, and removing the observers does
                // not recall a queued step.
                if (IsAlive) step(message);
            }, null);
            return true;
        });
    }

    private void Observe(IFacade hub, string name, Func<INotification, bool> handler)
    {
        hub.RegisterObserver(name, handler);
        _observers.Add((name, handler));
    }
}
