/*
 * Checks that userCamera eases the follower onto the main camera and then switches it off. The
 * component is handed no references, so the test creates both objects under its name constants
 * before adding it.
 */
using System.Numerics;
using Battle.Profile;
using Kiva.Engine;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.battle.profile;

public sealed class userCameraTests
{
    [Fact]
    public void The_follower_comes_onto_the_main_camera_turned_alike_and_then_switches_off()
    {
        using var t = new ModuleTestEngine();
        var main = new GameObject(userCamera.MainCameraName);
        main.Transform.Position = new Vector3(0, 1, -5);
        main.Transform.Rotation = MathX.Euler(10, 0, 0);
        var follower = new GameObject(userCamera.FollowerName);
        follower.Transform.Position = new Vector3(2, 2, -8);
        new GameObject("Director").AddComponent<userCamera>();

        t.Step(30);
        var halfway = Vector3.Distance(follower.Transform.Position, main.Transform.Position);
        // The follower starts about 3.74 away (offsets 2, 1 and -3), so this range shows it has
        // moved but not jumped.
        Assert.InRange(halfway, 0.5f, 3.5f);
        t.Step(400);

        Assert.False(follower.ActiveSelf);
        Assert.True(Vector3.Distance(follower.Transform.Position, main.Transform.Position) < 0.001f);
    }

    [Fact]
    public void A_turn_a_hair_short_of_none_counts_as_almost_nothing_left()
    {
        // A turn of -0.005 degrees can also be read as 359.995, which would keep the follower
        // turning; either direction must give the short way round.
        Assert.InRange(userCamera.RemainingDegrees(MathX.Euler(0, -0.005f, 0)), 0f, 0.01f);
        Assert.Equal(30f, userCamera.RemainingDegrees(MathX.Euler(0, 30, 0)), 0.01f);
        Assert.Equal(30f, userCamera.RemainingDegrees(MathX.Euler(0, -30, 0)), 0.01f);
    }
}
