/*
 * Tests projectiles in real physics: the arc, the lifetime, and what they do on meeting the floor,
 * a fighter or each other. Most cases launch a free copy through FightStage.Launch, step the
 * engine and read the body, its _isCollided flag and the fighters' status. Where fighters must
 * react, s.Start comes first and propUniqueIdLeft is set so that a hit is also reported. A
 * ContactLog added before the first step records the tags touched, which proves that a contact
 * took place even when it had no effect.
 */
using System.Numerics;
using Battle.Fight;
using Kiva.Engine;
using static Kiva.Module.Tests.battle.fight.FightStage;

namespace Kiva.Module.Tests.battle.fight;

public sealed class ProjectileTests : IDisposable
{
    private readonly FightStage s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The clock of the physics sub-steps; the body moves by it, so the expected arc must use it
    /// rather than counted frames.
    /// </summary>
    private float PhysicsTime => s.T.Engine.GetSystem<PhysicsWorld>().Time;

    [Fact]
    public void An_impulse_flies_the_analytic_arc_under_the_battle_gravity_and_spins()
    {
        Assert.Equal(new Vector3(0, -5.5f, 0), Physics.Gravity);
        var from = new Vector3(-1, 2, -3);
        var force = new Vector3(3, 2.5f, 0);
        // The force acts as the launch velocity itself, as the expected arc below takes it without
        // dividing by a mass.
        var p = s.Launch(1, from, force, Me);
        var t0 = PhysicsTime;
        var body = p.GetComponent<Rigidbody>()!;
        Assert.InRange(body.AngularVelocity.Length(), 0f, BattleGumloController.SpinRadians);
        Assert.True(p._trail!.ActiveSelf);

        // 24 frames are 0.8 s of flight, each frame compared with the closed formula, so an error
        // cannot hide in the end point.
        for (var frame = 0; frame < 24; frame++)
        {
            s.Step();
            var t = PhysicsTime - t0;
            var expected = from + force * t + 0.5f * Physics.Gravity * t * t;
            Assert.True(Vector3.Distance(expected, p.Transform.Position) < 1e-3f, $"at {t:0.000} s: {p.Transform.Position} instead of {expected}");
        }
    }

    [Fact]
    public void A_thrown_projectile_is_gone_5_seconds_after_its_launch()
    {
        var p = s.Launch(2, new Vector3(0, 1, -4), new Vector3(0, 3, 0), Me);
        s.Seconds(4.9f);
        Assert.True(p.GameObject.Alive());
        s.Seconds(0.2f);
        Assert.False(p.GameObject.Alive());
    }

    [Fact]
    public void A_bounce_off_the_floor_into_a_fighter_hits_once()
    {
        s.Start();
        s.Battle.propUniqueIdLeft = "1_7";
        // The opponent stands on the floor just ahead of where the projectile lands.
        s.Right.Transform.Position = new Vector3(1.2f, -1.6f, 0);
        var p = s.Launch(1, new Vector3(0, -1.3f, 0), new Vector3(3f, -1f, 0), Me);
        // Attached before any step, or the first touch of the floor could be missed.
        var contacts = p.GameObject.AddComponent<ContactLog>();
        var seq = s.Battle.clientSeqId;

        s.Seconds(2f);

        Assert.Equal("Floor", contacts.Tags.First());
        Assert.Contains(contacts.Tags, FighterZones.IsZone);
        Assert.True(p._isCollided);
        Assert.Equal(ThrowStatus.AnimEnd, s.Right.throwStatus);
        // One report only, although the projectile may touch several zones or the same one again.
        Assert.Equal(seq + 1, s.Battle.clientSeqId);
    }

    [Fact]
    public void A_projectile_never_hurts_its_thrower_and_may_still_hit_the_opponent()
    {
        s.Start();
        s.Battle.propUniqueIdLeft = "1_7";
        var leftHead = s.Left.avatarCollider!.Transform.Find("Head")!.Position;
        // Starts one unit in front of the thrower's own head and flies back at it. Over that
        // distance, 0.25 s, the height changes by 0.6 × 0.25 - 2.75 × 0.0625 = -0.02, so it
        // arrives at head height.
        var p = s.Launch(1, leftHead + new Vector3(1, 0, 0), new Vector3(-4, 0.6f, 0), Me);
        var contacts = p.GameObject.AddComponent<ContactLog>();
        s.Seconds(0.5f);
        Assert.Contains("Head", contacts.Tags);
        Assert.False(p._isCollided);
        Assert.NotEqual(ThrowStatus.Collide, s.Left.throwStatus);

        var rightBody = s.Right.avatarCollider!.Transform.Find("UpperBody")!.Position;
        // Reuses the same projectile: touching its thrower must not have used up its one hit.
        p.Transform.Position = rightBody - new Vector3(1, 0, 0);
        p.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0.5f, 0);
        s.Seconds(0.5f);
        Assert.True(p._isCollided);
        Assert.Equal(ThrowStatus.Collide, s.Right.throwStatus);
    }

    [Fact]
    public void The_held_projectile_ignores_every_zone_of_its_own_fighter()
    {
        s.Start();
        var held = s.Left.handGumlo!.GetComponent<Collider>()!;
        var zones = s.Left.avatarCollider!.Transform.SelfAndDescendants().Select(t => t.GameObject.GetComponent<Collider>()).OfType<Collider>().ToList();
        Assert.Equal(3, zones.Count);
        // Without these ignored pairs the projectile in the hand would collide with the body that
        // holds it.
        Assert.All(zones, z => Assert.True(Physics.GetIgnoreCollision(held, z)));
        // Kinematic, so gravity does not pull it out of the hand.
        Assert.True(s.Left.handGumlo.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void Two_projectiles_that_meet_clash_and_fly_on()
    {
        var a = s.Launch(1, new Vector3(-0.6f, 2, -3), new Vector3(4, 0, 0), Me);
        // The two close in at 8 units per second over 1.2 units, so they meet within 0.15 s,
        // before the check at 0.2 s.
        var b = s.Launch(3, new Vector3(0.6f, 2, -3), new Vector3(-4, 0, 0), Opponent);
        var clash = BattleAudioController.instance!._collideGumloAudio!;
        s.Seconds(0.2f);

        Assert.True(clash.IsPlaying);
        // A clash does not count as a hit, so each can still hurt a fighter afterwards.
        Assert.False(a._isCollided);
        Assert.False(b._isCollided);
        Assert.True(a.GetComponent<Rigidbody>()!.Velocity.Length() > 1f);
        Assert.True(b.GetComponent<Rigidbody>()!.Velocity.Length() > 1f);
        Assert.True(a.Transform.Position.X < b.Transform.Position.X, "they bounced apart, each on its own side");
    }
}
