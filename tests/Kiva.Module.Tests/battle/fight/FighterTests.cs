/*
 * Tests a fighter in the headless battle scene: what a hit shows and plays, the aim preview, the
 * swing and release, the turns of the prop panel and the reading of an outfit text. xUnit builds
 * the class anew for each case, so each case has its own FightStage, which Dispose takes down.
 * Tests that need players call s.Start first, which sets both sides and fills their hands. They
 * then call the fighter's methods directly, without a real collision, and step frames until the
 * routines behind them have run. Times become whole frames of 1/30 s, so a moment is checked a
 * little before and a little after it.
 */
using System.Numerics;
using Battle.Fight;
using Kiva.Engine;
using static Kiva.Module.Tests.battle.fight.FightStage;

namespace Kiva.Module.Tests.battle.fight;

public sealed class FighterTests : IDisposable
{
    private static readonly Vector3 Forward = Vector3.Normalize(new Vector3(1, 1, 0));
    private readonly FightStage s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The zone picks the base from the stage's battle config (Head 50, UpperBody 30, LowerBody
    /// 20), and the damage of the prop with the projectile's id is a percentage on top: id 7 on the
    /// head gives 50 × 1.2 = 60. The hit fighter holds no prop 8, so there the base stays.
    /// LowerBody shares the clip of UpperBody.
    /// </summary>
    [Theory]
    [InlineData("Head", 7, "-60", "collideHead")]
    [InlineData("Head", 8, "-50", "collideHead")]
    [InlineData("UpperBody", 8, "-30", "collideUpperBody")]
    [InlineData("LowerBody", 8, "-20", "collideUpperBody")]
    public void A_hit_shows_the_zones_damage_with_the_hit_fighters_own_prop_bonus_and_plays_its_clip(string zone, long gumloId, string number, string clip)
    {
        s.Start(right: Player(Opponent, props: [Prop(7, damage: 20), Prop(9)]));
        // A hit on the right is reported under the left side's projectile id; without one,
        // clientSeqId would not rise.
        s.Battle.propUniqueIdLeft = "1_3";
        var seq = s.Battle.clientSeqId;

        s.Right.OnCollideAvatar(zone, gumloId);
        s.Step();

        Assert.True(s.Right.hurtValueText!.GameObject.ActiveSelf);
        Assert.Equal(number, s.Right.hurtValueText.Value);
        Assert.True(s.Right.avatar!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().IsName(clip));
        Assert.Equal(ThrowStatus.Collide, s.Right.throwStatus);
        Assert.Equal(seq + 1, s.Battle.clientSeqId);
        // One second outlasts both the number and the hit clip, so the status has moved on from
        // Collide to AnimEnd.
        s.Seconds(1f);
        Assert.False(s.Right.hurtValueText.GameObject.ActiveSelf);
        Assert.Equal(ThrowStatus.AnimEnd, s.Right.throwStatus);
    }

    [Theory]
    [InlineData("Head", "_collideHeadAudio")]
    [InlineData("UpperBody", "_collideUpperBodyAudio")]
    [InlineData("LowerBody", "_collideLowerBodyAudio")]
    public void Each_zone_has_its_own_sound(string zone, string source)
    {
        s.Start();
        s.Right.OnCollideAvatar(zone, 1);
        var audio = BattleAudioController.instance!;
        // Gathers the public AudioSource fields by reflection, so a wrong or additional sound
        // fails the test too. The background music is left out below because it may play at the
        // same time.
        var sources = typeof(BattleAudioController).GetFields().Where(f => f.FieldType == typeof(AudioSource)).ToDictionary(f => f.Name, f => (AudioSource)f.GetValue(audio)!);
        Assert.Equal([source], sources.Where(kv => kv.Value.IsPlaying && kv.Key != "_bgmAudio").Select(kv => kv.Key));
    }

    [Fact]
    public void Without_the_throwers_projectile_id_a_hit_is_shown_but_not_reported()
    {
        s.Start();
        var seq = s.Battle.clientSeqId;
        // The stage sets no propUniqueIdLeft, so the number appears while clientSeqId stays as it
        // was.
        s.Right.OnCollideAvatar("Head", 1);
        Assert.Equal(seq, s.Battle.clientSeqId);
        Assert.Equal("-50", s.Right.hurtValueText!.Value);
    }

    /// <summary>
    /// The place is height / 200 - 1: height 100 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(0, -1f)]
    [InlineData(100, -0.5f)]
    [InlineData(200, 0f)]
    public void A_stand_height_puts_the_fighter_at_its_place(int height, float y)
    {
        // Starts above all three places, so the fighter has to move in each case, even for y = 0.
        s.Left.Transform.Position = s.Left.Transform.Position with { Y = 1.2f };
        s.Left.StartRoutine(s.Left.UpdateAvatarPosition(height, null));
        s.Seconds(0.5f);
        // Still on its way after half a second: the fighter glides to its place instead of jumping
        // there.
        Assert.NotEqual(y, s.Left.Transform.Position.Y, 2);
        s.Seconds(3f);
        Assert.Equal(y, s.Left.Transform.Position.Y, 4);
        Assert.Equal(-2.7f, s.Left.Transform.Position.X, 4);
    }

    /// <summary>
    /// The prop's speed is a percentage on the pull, and the threshold applies to the result: 1.5 ×
    /// 1.5 = 2.25 shows the preview, 1.5 × 1.2 = 1.8 does not.
    /// </summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(20, false)]
    public void The_local_preview_shows_from_speed_2(long speedBonus, bool shown)
    {
        s.Start(left: Player(Me, props: Prop(1, speed: speedBonus)));
        s.Left.OnThrowAniming(1.5f, Forward);
        Assert.Equal(1.5f * (1 + speedBonus / 100f), s.Left.velocity, 4);
        Assert.Equal(shown, TrajectoryController.instance!.isShow);
        Assert.Equal(ThrowStatus.Aiming, s.Left.throwStatus);
    }

    [Fact]
    public void The_preview_puts_five_shrinking_spheres_on_the_analytic_arc()
    {
        var preview = TrajectoryController.instance!;
        var v = new Vector3(4, 3, 0);
        preview.UpdateSphere(v);
        var o = preview.Transform.Position;
        // The spheres are 0.015 s of flight apart, beginning at 0.03 s, and each is 0.006 smaller
        // than the one before.
        float[] times = [0.03f, 0.045f, 0.06f, 0.075f, 0.09f];
        float[] scales = [0.04f, 0.034f, 0.028f, 0.022f, 0.016f];
        Assert.Equal(5, preview._sphereList.Length);
        for (var i = 0; i < 5; i++)
        {
            var t = times[i];
            var at = preview._sphereList[i].Position;
            Assert.Equal(o.X + v.X * t, at.X, 4);
            // Half of the battle gravity 5.5 pulls the arc down: the first sphere is 3 × 0.03 -
            // 2.75 × 0.0009 = 0.0875 above the origin.
            Assert.Equal(o.Y + v.Y * t - 0.5f * 5.5f * t * t, at.Y, 4);
            Assert.Equal(scales[i], preview._sphereList[i].LocalScale.X, 4);
        }
    }

    /// <summary>
    /// 1.25 and 0.75 are exact in binary, so they are true ties, and both go to the even digit: 1.2
    /// and 0.8. A whole number carries no decimal.
    /// </summary>
    [Theory]
    [InlineData(1.25f, "1.2")]
    [InlineData(0.75f, "0.8")]
    [InlineData(2f, "2")]
    public void The_cool_down_ring_shows_tenths(float left, string text) => Assert.Equal(text, TrajectoryController.Tenths(left));

    [Fact]
    public void A_fighter_hit_during_its_swing_keeps_its_projectile_for_the_next_throw()
    {
        s.Start(left: Player(Me, props: [Prop(1), Prop(2)]));
        var held = s.Left.handGumlo;
        var turn = s.Left.gumloInfo!.currentIndex;
        s.Left.OnThrowAniming(5, Forward);
        s.Left.DoThrow(5, Forward);
        // The hit lands before any frame is stepped, so the swing has begun but has not reached
        // its release.
        s.Left.OnCollideAvatar("Head", 2);
        s.Seconds(0.6f);

        Assert.Same(held, s.Left.handGumlo);
        Assert.Equal(0, s.Left.velocity);
        Assert.Equal(turn, s.Left.gumloInfo.currentIndex);
        Assert.Equal(1, s.Left.gumloInfo.currentGumloData!.PropId);
    }

    [Fact]
    public void After_a_release_the_next_props_cool_down_starts_and_its_projectile_is_in_hand_half_a_second_later()
    {
        s.Start(left: Player(Me, props: [Prop(1, cd: 2), Prop(2, cd: 3)]));
        s.Left.DoThrow(3, Forward);
        // The release comes from the swing clip, not from DoThrow itself, so this waits for the
        // hand to empty, for 60 frames (2 s) at the most.
        for (var i = 0; i < 60 && s.Left.handGumlo is not null; i++) s.Step();
        Assert.Null(s.Left.handGumlo);
        Assert.Equal(ThrowStatus.Throwed, s.Left.throwStatus);
        Assert.Equal(2, s.Left.gumloInfo!.currentGumloData!.PropId);
        // The panel has already moved on to prop 2, so its 3 s are running; the 2 s of prop 1
        // would fall outside this range.
        Assert.InRange(s.Left.gumloInfo.remaingDuration, 2.8f, 3f);

        // 0.45 s rounds up to 14 frames and 0.1 s to 3, so the hand is checked about 0.47 s and
        // 0.57 s after the release.
        s.Seconds(0.45f);
        Assert.Null(s.Left.handGumlo);
        s.Seconds(0.1f);
        Assert.Equal(2, s.Left.handGumlo!.id);
        Assert.Equal(ThrowStatus.Created, s.Left.throwStatus);
    }

    [Fact]
    public void A_release_with_nothing_in_hand_throws_nothing_and_the_hand_is_filled_again()
    {
        using var logs = new Kiva.TestSupport.LogCapture();
        s.Start(left: Player(Me, props: [Prop(1), Prop(2)]));
        // Takes the projectile away behind the fighter's back, so the swing reaches its release
        // with an empty hand. The turn must not pass on: prop 1 is still current and comes back to
        // the hand.
        EngineObject.DestroyImmediate(s.Left.handGumlo!.GameObject);
        s.Left.DoThrow(3, Forward);
        s.Seconds(0.7f);

        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains("nothing in hand"));
        Assert.Equal(1, s.Left.gumloInfo!.currentGumloData!.PropId);
        Assert.Equal(1, s.Left.handGumlo!.id);
    }

    [Fact]
    public void A_player_without_props_gets_an_empty_panel_and_holds_nothing()
    {
        var player = Player(Me);
        // Player adds a default prop when none is given, so the list has to be emptied afterwards.
        player.Props.Clear();
        s.Start(left: player);

        var panel = s.Left.gumloInfo!;
        Assert.Null(panel.currentGumloData);
        Assert.Equal("", panel.levelValueText!.Value);
        Assert.Equal("", panel.cdTimeValueText!.Value);
        Assert.False(panel.gumloImage!.Enabled);
        Assert.Null(s.Left.handGumlo);
    }

    [Fact]
    public void A_prop_without_a_projectile_of_its_own_throws_the_first_one_under_its_id()
    {
        // The template has no projectile 42; the one used in its place must carry the prop's id,
        // since hits look up their damage bonus by it.
        s.Start(left: Player(Me, props: Prop(42)));
        Assert.Equal(42, s.Left.handGumlo!.id);
    }

    [Fact]
    public void The_props_take_turns_after_the_first()
    {
        var panel = s.Left.gumloInfo!;
        panel.gumloDataList = [Prop(1), Prop(2), Prop(3)];
        // The first call gives the first prop, not the second, and after the last one the turn
        // wraps round.
        var order = Enumerable.Range(0, 5).Select(_ => panel.getGumloData()!.PropId).ToArray();
        Assert.Equal([1L, 2, 3, 1, 2], order);
    }

    [Fact]
    public void A_prop_without_cool_down_allows_a_throw_at_once()
    {
        var panel = s.Left.gumloInfo!;
        panel.gumloDataList = [Prop(1, cd: 0)];
        panel.getGumloData();
        panel.Begin(false);
        s.Step();
        Assert.False(panel.isCooling);
        Assert.Equal(0, panel.Duration);
    }

    /// <summary>
    /// The first text is whole, and its charm 10071 comes back as "0". The second lacks ClothSlot
    /// and the third is no JSON; both give null and an error instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"OverallSlot":"0","HairSlot":"10041","ClothSlot":"10022","PantSlot":"10031","ShoesSlot":"10061","FaceSlot":"10001","CharmSlot":"10071"}""", true)]
    [InlineData("""{"OverallSlot":"0","HairSlot":"10041","PantSlot":"10031","ShoesSlot":"10061","FaceSlot":"10001","CharmSlot":"0"}""", false)]
    [InlineData("not an outfit", false)]
    public void An_outfit_text_is_worn_without_its_charm_and_only_when_whole(string text, bool worn)
    {
        var description = BattleAvatarController.ReadDress(text, out var error);
        Assert.Equal(worn, description is not null);
        if (!worn)
        {
            Assert.NotNull(error);
            return;
        }
        Assert.Equal("0", description!.CharmSlot);
        Assert.Equal("10041", description.HairSlot);
    }

    [Fact]
    public void A_fighter_whose_outfit_text_misses_a_slot_keeps_its_outfit()
    {
        using var logs = new Kiva.TestSupport.LogCapture();
        var rig = s.Left.avatar!.GetComponent<global::AvatarModule.Scripts.EquipmentManager>()!;
        // Kept as text, because a reference to saveData would show a change on both sides of the
        // comparison.
        var before = rig.saveData.ToString();
        s.Left.LoadDress("""{"HairSlot":"10041"}""");
        Assert.Equal(before, rig.saveData.ToString());
        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains("keeps its outfit"));
    }
}
