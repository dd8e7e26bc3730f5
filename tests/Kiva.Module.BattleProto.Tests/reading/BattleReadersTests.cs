/*
 * Tests the readers that turn battle messages into values seen from the local user's side, with
 * that user on the left whichever player slot the server chose. A reading carries a value and a
 * list of missing records. A query answer or update with a gap has no value at all, while an
 * operations reading keeps its usable entries and reports the rest. The helpers build a complete
 * answer, and each test then changes only the part it is about.
 */
using System.Numerics;
using Message.Reading;

namespace Message.Tests.Reading;

public class BattleReadersTests
{
    private const long Me = 12345;
    private const long Opponent = 678;

    private static PlayerBattleData Player(long uid, int hp = 400, int lives = 3) =>
        new() { Uid = uid, Hp = hp, Lives = lives, Props = { new GumloProp { PropId = 1001 } } };

    /// <summary>
    /// Leaves out the robot flag, robot configuration and game status, so a plain answer is a
    /// complete game between two people.
    /// </summary>
    private static BattleDataBroadcast Answer(long player1, long player2) => new()
    {
        Player1 = Player(player1),
        Player2 = Player(player2),
        BattleConfig = new BattleConfig { Damage10 = 100, Damage40 = 60, Damage80 = 30 },
    };

    [Theory]
    [InlineData(Me, Opponent)]
    [InlineData(Opponent, Me)]
    public void Local_user_is_always_the_left_side(long player1, long player2)
    {
        var reading = BattleReaders.QueryAnswer(Answer(player1, player2), Me);

        Assert.True(reading.IsComplete);
        Assert.Equal(Me, reading.Value!.Left.Uid);
        Assert.Equal(Opponent, reading.Value.Right.Uid);
    }

    [Fact]
    public void Answer_keeps_the_damage_table_robot_rates_and_running_state()
    {
        var answer = Answer(Me, Opponent);
        answer.IsRobotGame = true;
        answer.RobotConfig = new RobotConfig { HeadHitRate = 20 };
        answer.GameStatus = 2;

        var snapshot = BattleReaders.QueryAnswer(answer, Me).Value!;

        Assert.Equal(60, snapshot.Damage.Damage40);
        Assert.True(snapshot.IsRobotGame);
        Assert.Equal(20f, snapshot.Robot!.HeadHitRate);
        // Comes from the game status of 2 set above; the test without a status expects false.
        Assert.True(snapshot.AlreadyRunning);
    }

    /// <summary>
    /// An empty list can't be told from an absent one on the wire, so no props is a valid state and
    /// not a gap.
    /// </summary>
    [Fact]
    public void A_player_without_props_is_read_whole()
    {
        var answer = Answer(Me, Opponent);
        answer.Player2.Props.Clear();

        var reading = BattleReaders.QueryAnswer(answer, Me);

        Assert.True(reading.IsComplete);
        Assert.Empty(reading.Value!.Right.Props);
    }

    [Fact]
    public void Answer_without_game_status_or_robot_flag_is_a_person_game_waiting_for_ready()
    {
        var answer = Answer(Me, Opponent);
        // The configuration is present but the flag is not: the flag decides, so the robot must
        // stay null.
        answer.RobotConfig = new RobotConfig { HeadHitRate = 20 };

        var snapshot = BattleReaders.QueryAnswer(answer, Me).Value!;

        Assert.False(snapshot.AlreadyRunning);
        Assert.False(snapshot.IsRobotGame);
        Assert.Null(snapshot.Robot);
    }

    /// <summary>
    /// Expected names are the message's field names in a fixed order, player1 before player2.
    /// </summary>
    [Theory]
    [InlineData("player1", "player1")]
    [InlineData("player2", "player2")]
    [InlineData("players", "player1,player2")]
    [InlineData("damage", "battleConfig")]
    [InlineData("robot", "robotConfig")]
    public void Answer_missing_a_record_is_incomplete_rather_than_null(string gap, string missing)
    {
        var answer = Answer(Me, Opponent);
        switch (gap)
        {
            case "player1": answer.Player1 = null; break;
            case "player2": answer.Player2 = null; break;
            case "players": answer.Player1 = null; answer.Player2 = null; break;
            case "damage": answer.BattleConfig = null; break;
            // The helper sets no robot configuration, so raising the flag alone creates the gap;
            // without the flag the same absence is fine.
            case "robot": answer.IsRobotGame = true; break;
        }

        var reading = BattleReaders.QueryAnswer(answer, Me);

        Assert.False(reading.IsComplete);
        Assert.Null(reading.Value);
        Assert.Equal(missing.Split(','), reading.Missing);
        Assert.Contains("incomplete", reading.ToString());
    }

    /// <summary>
    /// The local user sits in the second slot here, so the sides must be swapped. The duration of
    /// 61,999 is divided by 1000 and cut, not rounded, giving 61.
    /// </summary>
    [Fact]
    public void Update_takes_hit_points_lives_and_whole_clock_seconds_by_side()
    {
        var update = new BattleDataBroadcast { Player1 = Player(Opponent, hp: 120, lives: 1), Player2 = Player(Me, hp: 400, lives: 2), BattleDuration = 61_999 };

        var read = BattleReaders.Update(update, Me).Value!;

        Assert.Equal(new BattleUpdate(new FighterStatus(400, 2), new FighterStatus(120, 1), 61), read);
    }

    [Fact]
    public void Update_missing_a_player_is_incomplete()
    {
        // No battle configuration is set either, yet only player2 is reported: an update doesn't
        // need the damage table, unlike a query answer.
        var reading = BattleReaders.Update(new BattleDataBroadcast { Player1 = Player(Me), BattleDuration = 5000 }, Me);

        Assert.Equal(["player2"], reading.Missing);
        Assert.Null(reading.Value);
    }

    /// <summary>
    /// Type 921 is read as a throw and 922 as an aim. Type 5 is dropped without being reported, so
    /// the reading still counts as complete. Unset fields take their protobuf defaults: an angle
    /// with only X gives Y = 0, and a missing prop id gives an empty text.
    /// </summary>
    [Fact]
    public void Operations_come_in_list_order_and_other_types_are_skipped()
    {
        var broadcast = new PlayerOperationBroadcast
        {
            FrameNum = 77,
            Operations =
            {
                new PlayerOperation { OperationType = 921, Uid = Me, Force = 2.5f, Angle = new AttackAngle { X = 0.6f, Y = 0.8f }, PropUniqueId = "1001_57" },
                new PlayerOperation { OperationType = 5, Uid = Opponent },
                new PlayerOperation { OperationType = 922, Uid = Opponent, Force = 1f, Angle = new AttackAngle { X = -1f } },
            },
        };

        var reading = BattleReaders.Operations(broadcast);

        Assert.True(reading.IsComplete);
        Assert.Equal(77, reading.Value!.FrameNum);
        Assert.Equal(
            [
                new BattleOperation(BattleOperationKind.Throw, Me, 2.5f, new Vector2(0.6f, 0.8f), "1001_57"),
                new BattleOperation(BattleOperationKind.Aim, Opponent, 1f, new Vector2(-1f, 0f), ""),
            ],
            reading.Value.Operations);
    }

    /// <summary>
    /// Three cases side by side: a throw without an angle is a gap, an aim with an all-zero angle
    /// is valid because the record is present, and type 7 is skipped before its missing angle
    /// matters. The value is therefore set although the reading is incomplete, so callers can't
    /// take one from the other.
    /// </summary>
    [Fact]
    public void Operation_without_an_angle_is_reported_and_left_out_while_the_others_stay_usable()
    {
        var broadcast = new PlayerOperationBroadcast
        {
            Operations =
            {
                new PlayerOperation { OperationType = 921, Uid = Me },
                new PlayerOperation { OperationType = 922, Uid = Opponent, Angle = new AttackAngle() },
                new PlayerOperation { OperationType = 7, Uid = Opponent },
            },
        };

        var reading = BattleReaders.Operations(broadcast);

        Assert.False(reading.IsComplete);
        // The number in brackets is the zero-based position in the broadcast's list.
        Assert.Equal(["operations[0].angle"], reading.Missing);
        Assert.Equal(Opponent, Assert.Single(reading.Value!.Operations).Uid);
    }

    /// <summary>
    /// Only -1 means a draw. Zero, which is also what an unset winner reads as, counts as a loss
    /// like any other foreign id.
    /// </summary>
    [Theory]
    [InlineData(-1L, BattleOutcome.Draw)]
    [InlineData(Me, BattleOutcome.Win)]
    [InlineData(Opponent, BattleOutcome.Loss)]
    [InlineData(0L, BattleOutcome.Loss)]
    public void End_outcome_follows_the_winner_id(long winner, BattleOutcome outcome) =>
        Assert.Equal(outcome, BattleReaders.Outcome(new BattleEndBroadcast { WinnerUid = winner }, Me));
}
