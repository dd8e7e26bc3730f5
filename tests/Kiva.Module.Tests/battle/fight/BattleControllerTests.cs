/*
 * Drives the battle scene on a `FightStage`, without a server: tests hand it server messages,
 * simulate drags and step frames, then check the fighters, the clock, the aim line and the active
 * scene. The local user is on the left and the opponent on the right. `Snapshot`, `Echo` and
 * `Throw` build the messages, and `Running` brings the stage to a started battle, which a test
 * needs before it can throw, quit or end. Times are counted in stepped frames, so the limits
 * around a delay can be checked closely.
 */
using System.Numerics;
using _Scripts.Logic;
using Battle.Fight;
using Kiva.Engine;
using Kiva.TestSupport;
using Message;
using static Kiva.Module.Tests.battle.fight.FightStage;

namespace Kiva.Module.Tests.battle.fight;

public sealed class BattleControllerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so each one starts on
    /// its own stage.
    /// </summary>
    private readonly FightStage s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// `meFirst` decides which player slot the local user takes, as the server may list the two in
    /// either order. The robot settings are present only in a robot game.
    /// </summary>
    private static BattleDataBroadcast Snapshot(bool robot = false, long status = 1, bool meFirst = true) => new()
    {
        GameStatus = status,
        Player1 = Player(meFirst ? Me : Opponent),
        Player2 = Player(meFirst ? Opponent : Me),
        BattleConfig = new BattleConfig { Damage10 = 50, Damage40 = 30, Damage80 = 20 },
        IsRobotGame = robot,
        RobotConfig = robot ? new RobotConfig { HeadHitRate = 100 } : null,
    };

    /// <summary>
    /// The data must come before the start, as it says who fights; the two frames let the scene act
    /// on both messages.
    /// </summary>
    private void Running(bool robot = false)
    {
        s.Receive(GumloBattleMessageId.BattleDataQueryResponse, Snapshot(robot));
        s.Receive(GumloBattleMessageId.BattleStartBroadcast, new BattleStartBroadcast());
        s.Step(2);
    }

    /// <summary>
    /// The server's broadcast of operations under one frame number; several operations may share a
    /// broadcast.
    /// </summary>
    private static PlayerOperationBroadcast Echo(long frame, params PlayerOperation[] ops)
    {
        var b = new PlayerOperationBroadcast { FrameNum = frame };
        b.Operations.Add(ops);
        return b;
    }

    private static PlayerOperation Throw(long uid, float x, float y, string id) =>
        new() { Uid = uid, OperationType = 921, Force = 3, PropId = 1, PropUniqueId = id, Angle = new AttackAngle { X = x, Y = y } };

    /// <summary>
    /// Loading another scene has to put the usual -9.81 back, or the battle's weaker gravity would
    /// leak into the other pages.
    /// </summary>
    [Fact]
    public void The_battle_gravity_holds_while_the_scene_lasts()
    {
        Assert.Equal(new Vector3(0, -5.5f, 0), Physics.Gravity);
        s.T.Engine.Scenes.Load(BattleController.HomeScene);
        s.Step(2);
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
    }

    /// <summary>
    /// Status 2 in the data is enough to begin: no start broadcast is sent here, yet after one
    /// frame the battle runs and the left fighter holds a prop.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_battle_data_puts_the_local_user_on_the_left_and_a_running_battle_starts_at_once(bool meFirst)
    {
        s.Receive(GumloBattleMessageId.BattleDataQueryResponse, Snapshot(status: 2, meFirst: meFirst));
        s.Step();
        Assert.Equal(Me, s.Left.uid);
        Assert.Equal(Opponent, s.Right.uid);
        Assert.True(s.Battle.isGameBegining);
        Assert.NotNull(s.Left.handGumlo);
        Assert.Equal(50, s.Battle.battleConfig!.Damage10);
    }

    /// <summary>
    /// The rates are added up into upper bounds: head 30, upper body 30 + 40 = 70, lower body 70 +
    /// 20 = 90.
    /// </summary>
    [Fact]
    public void A_robot_game_sets_the_robots_thresholds_from_the_rates()
    {
        var snapshot = Snapshot(robot: true);
        snapshot.RobotConfig = new RobotConfig { HeadHitRate = 30, BodyHitRate = 40, FootHitRate = 20 };
        s.Receive(GumloBattleMessageId.BattleDataQueryResponse, snapshot);
        var robot = s.Battle.robotController!;
        Assert.True(s.Battle.isRobotGame);
        Assert.Equal((30f, 70f, 90f), (robot._headRange, robot._upperBodyRange, robot._lowerBodyRange));
    }

    [Theory]
    [InlineData("player1")]
    [InlineData("player2")]
    [InlineData("battleConfig")]
    [InlineData("robotConfig")]
    public void A_snapshot_without_a_player_or_the_battle_settings_is_ignored_with_a_log(string gap)
    {
        using var logs = new LogCapture();
        // Status 2 would start a complete snapshot at once, so a battle that stays unstarted shows
        // that the whole snapshot was dropped. The robot case has to be a robot game, since
        // otherwise no robot settings are expected.
        var snapshot = Snapshot(robot: gap == "robotConfig", status: 2);
        switch (gap)
        {
            case "player1": snapshot.Player1 = null; break;
            case "player2": snapshot.Player2 = null; break;
            case "battleConfig": snapshot.BattleConfig = null; break;
            default: snapshot.RobotConfig = null; break;
        }
        s.Receive(GumloBattleMessageId.BattleDataQueryResponse, snapshot);
        // The same data can come as a reply or as a broadcast, and both ways have to survive the
        // gap.
        s.Receive(GumloBattleMessageId.BattleDataBroadcast, snapshot);
        s.Step();

        Assert.False(s.Battle.isGameBegining);
        Assert.Equal(0, s.Left.uid);
        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains("ignored") && m.Contains(gap));
    }

    [Fact]
    public void A_data_update_shows_hit_points_lives_and_the_clock()
    {
        // `Running` had the local user as player 1, while the update lists the opponent first.
        // Values must therefore follow the uid, not the slot: the 250 points show on the right and
        // the 2 lives on the left.
        Running();
        var update = Snapshot(meFirst: false);
        update.Player1.Hp = 250;
        update.Player2.Lives = 2;
        // In milliseconds, and cut down rather than rounded: 65,999 gives 65 whole seconds, shown
        // as 01:05.
        update.BattleDuration = 65_999;
        s.Receive(GumloBattleMessageId.BattleDataBroadcast, update);
        Assert.Equal("400/400", s.Left.playerInfo!._hbText!.Value);
        Assert.Equal(2, s.Left.playerInfo.currentLive);
        Assert.Equal("250/400", s.Right.playerInfo!._hbText!.Value);
        Assert.Equal("01:05", BattleTime.instance!._battleTimeText!.Value);
    }

    [Fact]
    public void The_opponents_throw_is_mirrored_and_the_local_throw_waits_for_its_echo()
    {
        Running();
        // Kept now, because the fighter's hand is empty once the prop flies and its velocity could
        // not be reached through it.
        var held = s.Right.handGumlo!;
        s.Receive(GumloBattleMessageId.PlayerOperationBroadcast, Echo(5, Throw(Opponent, 0.6f, 0.8f, "1_5")));
        // Waits at most 60 frames for the throw to leave the hand, so a missing launch fails in
        // the checks below and does not hang.
        for (var i = 0; i < 60 && s.Right.handGumlo is not null; i++) s.Step();

        // Launched at 3 along (-0.6, 0.8); gravity has since taken at most one frame's worth off its rise.
        var v = held.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(-1.8f, v.X, 3);
        Assert.InRange(v.Y, 2.4f - 5.5f / 30, 2.4f);
        Assert.Equal("1_5", s.Battle.propUniqueIdRight);
        Assert.Equal(5, s.Battle.frameNum);
        // The opponent's operation must leave the local fighter's prop in his hand.
        Assert.NotNull(s.Left.handGumlo);

        s.Receive(GumloBattleMessageId.PlayerOperationBroadcast, Echo(6, Throw(Me, 0.6f, 0.8f, "1_6")));
        Assert.Equal("1_6", s.Battle.propUniqueIdLeft);
    }

    [Fact]
    public void An_echo_without_its_angle_is_skipped_with_a_log_and_the_rest_applies()
    {
        using var logs = new LogCapture();
        Running();
        var bare = Throw(Opponent, 0, 0, "1_9");
        bare.Angle = null;
        // The faulty operation comes first, so the local throw behind it is applied only if the
        // loop goes on after skipping.
        s.Receive(GumloBattleMessageId.PlayerOperationBroadcast, Echo(9, bare, Throw(Me, 0.6f, 0.8f, "1_9b")));
        Assert.Equal("", s.Battle.propUniqueIdRight);
        Assert.Equal("1_9b", s.Battle.propUniqueIdLeft);
        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains("operations[0].angle"));
    }

    /// <summary>
    /// A fall from 200 to 100 lowers the opponent by 0.5 in the scene within a second, and the
    /// other fighter stays where he was.
    /// </summary>
    [Fact]
    public void A_height_change_moves_that_fighter()
    {
        Running();
        s.Receive(GumloBattleMessageId.PlayerHeightChangeBroadcast, new PlayerHeightChangeBroadcast { Uid = Opponent, OldHeight = 200, NewHeight = 100 });
        s.Seconds(1f);
        Assert.Equal(-0.5f, s.Right.Transform.Position.Y, 3);
        Assert.Equal(0f, s.Left.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Strength is 5 × length / 300, so 150 pixels give 2.5. The 120 pixels are only a threshold
    /// and are not taken off the length; from 300 on it stays at 5.
    /// </summary>
    [Theory]
    [InlineData(120, 0f)]
    [InlineData(150, 2.5f)]
    [InlineData(300, 5f)]
    [InlineData(500, 5f)]
    public void A_release_throws_only_after_a_drag_longer_than_120_pixels_counted_up_to_300(float length, float strength)
    {
        Running();
        var start = new Vector2(300, 300);
        s.Drag(start, start - new Vector2(length, 0));
        Assert.Equal(strength, s.Left.velocity, 3);
        // The release also has to clear the aim, whether or not it threw, or the next drag would
        // start from old values.
        Assert.False(s.Battle._isTouching);
        Assert.Equal(0, s.Battle._touchDistance);
    }

    [Fact]
    public void A_long_drag_is_counted_as_300_pixels_and_its_line_ends_there()
    {
        Running();
        var start = new Vector2(300, 300);
        // The button stays down to the end of the test, because a release would reset the values
        // checked here.
        s.T.Input.MousePosition = start;
        s.T.Input.SetButton(0, true);
        s.Step();
        s.T.Input.MousePosition = start + new Vector2(-500, 0);
        s.Step();

        Assert.Equal(300, s.Battle._touchDistance);
        Assert.Equal(5f, s.Battle._touchVelocity, 4);
        // The pointer is at x = -200, but the aim ends 300 pixels from the start, at x = 0.
        Assert.Equal(start - new Vector2(300, 0), s.Battle._touchEndPoint);
        var camera = s.Battle._mainCamera!;
        var end = camera.WorldToScreenPoint(s.Battle._lineRenderer!.GetPosition(1));
        // The line lives in the scene, so its end is projected back to the screen; with zero
        // decimals, less than about half a pixel of difference passes.
        Assert.Equal(0f, Vector2.Distance(new Vector2(end.X, end.Y), start - new Vector2(300, 0)), 0);
        Assert.True(s.Battle._lineRenderer.Enabled);
    }

    /// <summary>
    /// Exactly 60 degrees is still sent unchanged, while 0.3 across is about 72.5 degrees and
    /// becomes the diagonal. The sign of the vertical part picks the upper or lower diagonal, and a
    /// level pull to the left gets the upper one.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0.70710677f, 0.70710677f)]
    [InlineData(-1, -0.2f, 0.70710677f, -0.70710677f)]
    [InlineData(0.5f, 0.8660254f, 0.5f, 0.8660254f)]
    [InlineData(0.3f, 0.9539392f, 0.70710677f, 0.70710677f)]
    public void A_direction_more_than_60_degrees_from_the_right_is_sent_as_the_diagonal(float x, float y, float sentX, float sentY)
    {
        // The first two rows are not unit vectors, or not exactly, so they are normalized before
        // the call.
        var d = Vector2.Normalize(new Vector2(x, y));
        var sent = BattleController.LimitAngle(d, 60);
        Assert.Equal(sentX, sent.X, 5);
        Assert.Equal(sentY, sent.Y, 5);
    }

    [Fact]
    public void A_player_without_props_cannot_throw()
    {
        var me = Player(Me);
        me.Props.Clear();
        var snapshot = Snapshot(status: 2);
        snapshot.Player1 = me;
        s.Receive(GumloBattleMessageId.BattleDataQueryResponse, snapshot);
        s.Step();
        // A full 300-pixel drag, so only the missing prop can be what prevents the throw.
        s.Drag(new Vector2(300, 300), new Vector2(0, 300));
        Assert.Equal(0, s.Left.velocity);
        Assert.Null(s.Left.handGumlo);
    }

    [Fact]
    public void A_release_while_the_prop_cools_down_drops_the_aim()
    {
        Running();
        s.Left.gumloInfo!.SetDuration(2);
        // About 224 pixels long, well over the threshold of 120, so the cooldown alone must stop
        // this throw.
        s.Drag(new Vector2(300, 300), new Vector2(100, 200));
        Assert.Equal(0, s.Left.velocity);
    }

    /// <summary>
    /// A winner of -1 means a draw, which has its own picture but shares the sound of a defeat.
    /// </summary>
    [Theory]
    [InlineData(Me, "outcome_win", "_winAudio")]
    [InlineData(Opponent, "outcome_fail", "_failAudio")]
    [InlineData(-1L, "outcome_draw", "_failAudio")]
    public void The_end_shows_the_outcome_after_a_second_and_a_half_and_the_result_page_after_three(long winner, string picture, string sound)
    {
        Running();
        s.Receive(GumloBattleMessageId.BattleEndBroadcast, new BattleEndBroadcast { WinnerUid = winner, EndReason = 0 });
        Assert.False(s.Battle.isGameBegining);
        s.Seconds(1.4f);
        Assert.False(s.Battle.battleResult!.ActiveSelf);
        // 1.6 seconds after the end, just past the moment the outcome appears.
        s.Seconds(0.2f);
        Assert.True(s.Battle.battleResult.ActiveSelf);
        var image = s.Battle.battleResult.Transform.Find("Image")!.GameObject.GetComponent<Kiva.Engine.UI.Image>()!;
        Assert.Equal(picture, image.Sprite!.Name);
        var audio = BattleAudioController.instance!;
        // The sound to check comes in as a field name, so the field is looked up by reflection and
        // has to stay public.
        Assert.True(((AudioSource)typeof(BattleAudioController).GetField(sound)!.GetValue(audio)!).IsPlaying);
        // At 2.2 seconds the picture has grown to full size and the battle scene is still open;
        // the last step goes to 3.1 seconds, past the change of scene.
        s.Seconds(0.6f);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
        Assert.Equal(BattleController.SceneName, s.Scene);
        s.Seconds(0.9f);
        Assert.Equal(BattleController.ResultScene, s.Scene);
    }

    [Fact]
    public void A_quit_without_an_answer_clears_the_ids_and_opens_the_battle_home_after_five_seconds()
    {
        Running();
        // The ids live in a singleton; setting them to known values makes the clearing at the end
        // visible.
        FightDataManager.Instance.SetIds(7, 8);
        var quit = EngineObject.FindObjectOfType<BattleQuitController>()!;
        quit.ShowQuitConfirmModal();
        Assert.True(quit._quitComfirmModal!.ActiveSelf);
        quit.ConfirmQuit();
        s.Seconds(2f);
        // A second confirmation starts the five seconds again: the battle scene is still open 4.9
        // seconds after it, which is 6.9 after the first.
        quit.ConfirmQuit();
        Assert.False(s.Battle.isGameBegining);
        Assert.False(quit._quitComfirmModal.ActiveSelf);
        s.Seconds(4.9f);
        Assert.Equal(BattleController.SceneName, s.Scene);
        s.Seconds(0.2f);
        Assert.Equal(BattleController.HomeScene, s.Scene);
        Assert.Equal((-1L, -1L), (FightDataManager.Instance.battleId, FightDataManager.Instance.roomId));
    }

    [Fact]
    public void An_end_after_a_quit_leads_to_the_result_page_and_not_home()
    {
        Running();
        FightDataManager.Instance.SetIds(7, 8);
        EngineObject.FindObjectOfType<BattleQuitController>()!.ConfirmQuit();
        s.Seconds(2f);
        // The end arrives while the quit is still waiting for its answer and has to take over from
        // the way home.
        s.Receive(GumloBattleMessageId.BattleEndBroadcast, new BattleEndBroadcast { WinnerUid = Opponent, EndReason = 1 });
        s.Seconds(3.1f);
        Assert.Equal(BattleController.ResultScene, s.Scene);
        // The result page's battle id must survive, unlike after an unanswered quit, which sets it
        // to -1.
        Assert.Equal(7, FightDataManager.Instance.battleId);
        // The manager outlives the test, so the ids are cleared for the tests that follow.
        FightDataManager.Instance.ClearIds();
    }
}
