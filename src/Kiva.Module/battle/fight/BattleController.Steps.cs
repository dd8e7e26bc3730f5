using System.Globalization;
using System.Numerics;
using Message;
using Message.Reading;
using Message.Requests;

namespace Battle.Fight;

public sealed partial class BattleController
{
    /// <summary>The battle's data: both fighters dressed and their panels filled, then ready (or at once running, on a rejoin).</summary>
    private void OnBattleData(BattleDataBroadcast message)
    {
        var reading = BattleReaders.QueryAnswer(message, leftUid);
        if (reading.Value is not { } snapshot)
        {
            Debugger.LogWarning("the battle data is ignored: " + reading);
            return;
        }
        battleConfig = snapshot.Damage;
        avatarLeft?.SetPlayer(snapshot.Left);
        avatarRight?.SetPlayer(snapshot.Right);
        isRobotGame = snapshot.IsRobotGame;
        Track("ElementId-HEBEG9DH", HomePageId, ("type", GameType));
        if (isRobotGame && snapshot.Robot is { } robot) robotController?.SetRobotHitRange(robot);
        if (snapshot.AlreadyRunning) StartGame();
        else Send(nameof(GumloBattleMessageId.PlayerReadyRequest), BattleRequests.DataQuery(leftUid));
    }

    /// <summary>Hit points, lives and the clock; nothing else of a later snapshot is read.</summary>
    private void OnDataUpdate(BattleDataBroadcast message)
    {
        var reading = BattleReaders.Update(message, leftUid);
        if (reading.Value is not { } update)
        {
            Debugger.LogWarning("the battle update is ignored: " + reading);
            return;
        }
        avatarLeft?.UpdatePlayer(update.Left);
        avatarRight?.UpdatePlayer(update.Right);
        BattleTime.instance?.SetTime(message.BattleDuration);
    }

    /// <summary>
    /// The server's echo: the opponent's aim, and every throw (the local user's own too, which happens only now).
    /// Each client sends directions as its own screen shows them, so the opponent's x is mirrored here.
    /// </summary>
    private void OnOperations(PlayerOperationBroadcast message)
    {
        frameNum = message.FrameNum;
        var reading = BattleReaders.Operations(message);
        if (!reading.IsComplete) Debugger.LogWarning("operations without their angle are skipped: " + reading);
        foreach (var op in reading.Value!.Operations)
        {
            var mine = op.Uid == leftUid;
            var direction = new Vector3(mine ? op.Direction.X : -op.Direction.X, op.Direction.Y, 0);
            if (op.Kind == BattleOperationKind.Throw) DoThrow(mine ? Side.Left : Side.Right, op.Force, direction, op.PropUniqueId);
            else if (!mine) OnThrowAiming(Side.Right, op.Force, direction);
        }
    }

    private void OnHeightChange(PlayerHeightChangeBroadcast message)
    {
        var fighter = message.Uid == leftUid ? avatarLeft : avatarRight;
        fighter?.StartRoutine(fighter.UpdateAvatarPosition(message.NewHeight, null));
    }

    private void OnBattleEnd(BattleEndBroadcast message)
    {
        StopForceQuit();
        isGameBegining = false;
        if (isRobotGame) StopRobot();
        StartRoutine(ShowOutcome(message));
        var result = !isRobotGame ? "2" : message.WinnerUid == leftUid ? "0" : message.WinnerUid == BattleReaders.DrawWinnerUid ? "3" : "1";
        Track("ElementId-F86G56DC", HomePageId,
            ("duration", (message.BattleEndTime - message.BattleStartTime).ToString(CultureInfo.InvariantCulture)),
            ("type", message.EndReason == 1 ? "0" : "1"),
            ("result", result));
        StartRoutine(LoadLater(ResultScene, ResultDelay));
    }
}
