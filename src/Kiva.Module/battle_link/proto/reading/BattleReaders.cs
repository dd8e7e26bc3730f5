using System.Numerics;

namespace Message.Reading;

/// <summary>Readers of the battle scene's received messages.</summary>
public static class BattleReaders
{
    /// <summary>The battle state in which the server reports a battle already under way.</summary>
    public const long RunningGameStatus = 2;

    /// <summary>The winner id of a draw.</summary>
    public const long DrawWinnerUid = -1;

    /// <summary>
    /// The answer to the battle-data query: both players, the damage table and, in a robot game, the robot's rates.
    /// A player without props is whole: that player only cannot throw.
    /// </summary>
    public static MessageReading<BattleSnapshot> QueryAnswer(BattleDataBroadcast answer, long localUid)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var missing = MissingPlayers(answer);
        if (answer.BattleConfig is null) missing.Add("battleConfig");
        if (answer.IsRobotGame && answer.RobotConfig is null) missing.Add("robotConfig");
        if (missing.Count > 0) return MessageReading<BattleSnapshot>.Incomplete(missing);

        var (left, right) = Sides(answer, localUid);
        return MessageReading<BattleSnapshot>.Complete(new BattleSnapshot(
            left, right, answer.BattleConfig!, answer.IsRobotGame, answer.IsRobotGame ? answer.RobotConfig : null,
            answer.GameStatus == RunningGameStatus));
    }

    /// <summary>A later snapshot: hit points and lives of both sides, and the clock in whole seconds.</summary>
    public static MessageReading<BattleUpdate> Update(BattleDataBroadcast update, long localUid)
    {
        ArgumentNullException.ThrowIfNull(update);
        var missing = MissingPlayers(update);
        if (missing.Count > 0) return MessageReading<BattleUpdate>.Incomplete(missing);

        var (left, right) = Sides(update, localUid);
        return MessageReading<BattleUpdate>.Complete(new BattleUpdate(
            new FighterStatus(left.Hp, left.Lives), new FighterStatus(right.Hp, right.Lives), update.BattleDuration / 1000));
    }

    /// <summary>
    /// The throws and aiming steps of one server frame, in list order; other operation types are skipped. A throw
    /// or aim without its angle is left out and named as missing, the others stay usable.
    /// </summary>
    public static MessageReading<BattleOperations> Operations(PlayerOperationBroadcast broadcast)
    {
        ArgumentNullException.ThrowIfNull(broadcast);
        var operations = new List<BattleOperation>(broadcast.Operations.Count);
        var missing = new List<string>();
        for (var i = 0; i < broadcast.Operations.Count; i++)
        {
            var op = broadcast.Operations[i];
            if (op.OperationType is not ((long)BattleOperationKind.Throw or (long)BattleOperationKind.Aim)) continue;
            if (op.Angle is null)
            {
                missing.Add($"operations[{i}].angle");
                continue;
            }

            operations.Add(new BattleOperation(
                (BattleOperationKind)op.OperationType, op.Uid, op.Force, new Vector2(op.Angle.X, op.Angle.Y), op.PropUniqueId));
        }

        var read = new BattleOperations(broadcast.FrameNum, operations);
        return missing.Count == 0 ? MessageReading<BattleOperations>.Complete(read) : MessageReading<BattleOperations>.Incomplete(missing, read);
    }

    /// <summary>-1 is a draw, the local user's id a win, any other id (a missing one, 0, included) a loss.</summary>
    public static BattleOutcome Outcome(BattleEndBroadcast end, long localUid)
    {
        ArgumentNullException.ThrowIfNull(end);
        if (end.WinnerUid == DrawWinnerUid) return BattleOutcome.Draw;
        return end.WinnerUid == localUid ? BattleOutcome.Win : BattleOutcome.Loss;
    }

    private static List<string> MissingPlayers(BattleDataBroadcast snapshot)
    {
        var missing = new List<string>(2);
        if (snapshot.Player1 is null) missing.Add("player1");
        if (snapshot.Player2 is null) missing.Add("player2");
        return missing;
    }

    // player1 is the left side exactly when it is the local user; player2's id is not compared.
    private static (PlayerBattleData Left, PlayerBattleData Right) Sides(BattleDataBroadcast snapshot, long localUid) =>
        snapshot.Player1.Uid == localUid ? (snapshot.Player1, snapshot.Player2) : (snapshot.Player2, snapshot.Player1);
}
