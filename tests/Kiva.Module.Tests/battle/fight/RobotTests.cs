/*
 * Tests the robot that plays the right-hand fighter: how a roll picks the zone to aim at, how the
 * launch is worked out, and when its aiming routine runs. The first tests call the robot's
 * calculations directly. The others publish battle messages through RobotGame or s.Receive and
 * watch autoRobotCoroutine, the hands and the fighters' status while frames pass.
 */
using System.Numerics;
using Battle.Fight;
using Kiva.Engine;
using Message;
using static Kiva.Module.Tests.battle.fight.FightStage;

namespace Kiva.Module.Tests.battle.fight;

public sealed class RobotTests : IDisposable
{
    private readonly FightStage s = new();

    /// <summary>
    /// Fixes the random rolls so each run plays the same. The stage is a field initialiser and is
    /// built before this body runs, so rolls made while loading do not shift the sequence.
    /// </summary>
    public RobotTests() => RandomX.InitState(11);

    public void Dispose() => s.Dispose();

    private BattleRobotController Robot => s.Battle.robotController!;

    /// <summary>
    /// The snapshot has to come first: it brings the players, the damage and the robot's rates, and
    /// the start message then sets the robot going.
    /// </summary>
    private void RobotGame(RobotConfig rates)
    {
        var snapshot = new BattleDataBroadcast
        {
            GameStatus = 1,
            Player1 = Player(Me),
            Player2 = Player(Opponent),
            BattleConfig = new BattleConfig { Damage10 = 50, Damage40 = 30, Damage80 = 20 },
            IsRobotGame = true,
            RobotConfig = rates,
        };
        s.Receive(GumloBattleMessageId.BattleDataQueryResponse, snapshot);
        s.Receive(GumloBattleMessageId.BattleStartBroadcast, new BattleStartBroadcast());
    }

    /// <summary>
    /// The rates are laid end to end: Head below 30, UpperBody below 70, LowerBody below 90, and
    /// the remaining 10 miss. A roll on a border belongs to the next zone.
    /// </summary>
    [Theory]
    [InlineData(0f, "Head")]
    [InlineData(29.9f, "Head")]
    [InlineData(30f, "UpperBody")]
    [InlineData(69.9f, "UpperBody")]
    [InlineData(70f, "LowerBody")]
    [InlineData(89.9f, "LowerBody")]
    [InlineData(90f, "None")]
    public void The_roll_picks_a_zone_by_the_cumulative_rates(float roll, string point)
    {
        Robot.SetRobotHitRange(new RobotConfig { HeadHitRate = 30, BodyHitRate = 40, FootHitRate = 20 });
        Assert.Equal(point, Robot.Pick(roll).Target!.Name);
    }

    [Fact]
    public void With_all_rates_0_every_throw_aims_at_the_miss_point()
    {
        Robot.SetRobotHitRange(new RobotConfig());
        Assert.All(new[] { 0f, 50f, 99.9f }, r => Assert.Same(Robot.LeftNone, Robot.Pick(r).Target));
        Assert.StartsWith("机器人概率：未击中", Robot.Pick(0).Line);
    }

    [Fact]
    public void The_ballistic_launch_of_the_example()
    {
        var start = new Vector3(2, 1, 0);
        var target = start + new Vector3(-4, -1, 0);
        // Solves dy = v × t - 2.75 × t² for v: (-1 + 2.75 × 0.25) / 0.5 = -0.625. Sideways there
        // is no pull, so it is -4 / 0.5 = -8.
        Assert.Equal(-0.625f, BattleRobotController.GetForceY(start, target, 0.5f), 5);
        Assert.Equal(-8f, BattleRobotController.GetForceX(start, target, 0.5f), 5);
    }

    [Fact]
    public void A_planned_throw_passes_through_its_target_with_the_right_fighters_prop_bonus()
    {
        s.Start(right: Player(Opponent, props: Prop(1, speed: 20)));
        var target = Robot.LeftHead!.Position;
        var plan = Robot.GetHitData(target);
        // origin is the speed before the prop's 20 percent and added the speed after it. The path
        // must reach the target with added, so the plan has to allow for the bonus beforehand.
        Assert.Equal(plan.velocity.origin * 1.2f, plan.velocity.added, 4);
        Assert.InRange(plan.velocity.origin, 4.5f, 5f);

        var launch = plan.velocity.added * plan.direction;
        var start = Robot.RightHand!.Position;
        // Takes the flight time from the horizontal way, then checks that the height fits at that
        // same moment.
        var t = (target.X - start.X) / launch.X;
        Assert.InRange(t, 0.5f, 0.65f);
        var at = start + launch * t + 0.5f * Physics.Gravity * t * t;
        Assert.True(Vector3.Distance(at, target) < 0.003f, $"{at} is off {target}");
    }

    [Fact]
    public void The_robot_with_rate_100_on_the_head_hits_the_local_head_and_reports_it_under_its_own_id()
    {
        RobotGame(new RobotConfig { HeadHitRate = 100 });
        // Looks after each frame, because Collide is a passing status; 150 frames are 5 s.
        for (var i = 0; i < 150 && s.Left.throwStatus != ThrowStatus.Collide; i++) s.Step();

        Assert.Equal(ThrowStatus.Collide, s.Left.throwStatus);
        Assert.Equal("-50", s.Left.hurtValueText!.Value);
        Assert.Equal("1_0", s.Battle.propUniqueIdRight);
        Assert.Equal(1, s.Battle.clientSeqId);
    }

    [Fact]
    public void A_robot_hit_during_its_aim_throws_nothing_from_that_cycle_and_aims_again_a_second_later()
    {
        RobotGame(new RobotConfig { HeadHitRate = 100 });
        // Six frames are enough for the aim to have begun but not for the throw.
        s.Step(6);
        var held = s.Right.handGumlo;
        Assert.NotNull(Robot.autoRobotCoroutine);

        s.Right.OnCollideAvatar("Head", 1);
        Assert.Null(Robot.autoRobotCoroutine);
        // 0.95 s is 29 frames and 0.1 s is 3 more, so the pause is seen to last at 0.97 s and to
        // be over at 1.07 s.
        s.Seconds(0.95f);
        Assert.Same(held, s.Right.handGumlo);
        Assert.Null(Robot.autoRobotCoroutine);
        s.Seconds(0.1f);
        Assert.NotNull(Robot.autoRobotCoroutine);
    }

    [Fact]
    public void The_robot_never_plays_outside_a_robot_game()
    {
        // IsRobotGame is not set, so it has its protobuf default, false.
        s.Receive(GumloBattleMessageId.BattleDataQueryResponse, new BattleDataBroadcast
        {
            Player1 = Player(Me), Player2 = Player(Opponent), BattleConfig = new BattleConfig(),
        });
        s.Receive(GumloBattleMessageId.BattleStartBroadcast, new BattleStartBroadcast());
        s.Seconds(2f);
        Assert.Null(Robot.autoRobotCoroutine);
        Assert.NotNull(s.Right.handGumlo);
    }
}
