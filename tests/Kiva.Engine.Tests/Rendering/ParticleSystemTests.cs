/*
 * Checks particle emission, ageing, simulation space and copying by stepping an engine in frames
 * of 1/30 s and reading counts, colours and collected draws. Emitter configures each system before
 * its first step, so a burst or rate takes effect from the start. Draw demands exactly one draw,
 * whose mesh shows where the particles are.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Rendering;

public class ParticleSystemTests : IDisposable
{
    private readonly TestEngine t = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// seed is set.
    /// </summary>
    public ParticleSystemTests() => RandomX.InitState(7);

    public void Dispose() => t.Dispose();

    private static ParticleSystem Emitter(Action<ParticleSystem> setup)
    {
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        setup(ps);
        return ps;
    }

    [Fact]
    public void ABurstComesAtOnceAndEveryParticleGoesAtTheEndOfItsLifetime()
    {
        var ps = Emitter(p =>
        {
            p.Burst = 20;
            p.EmissionRate = 0;
            p.StartLifetime = 0.5f;
            p.StartColor = new Color(1, 0.8f, 0.2f, 0.8f);
        });
        t.Step();
        Assert.Equal(20, ps.ParticleCount);
        // One frame is 1/15 of the 0.5 s life, so a linear fade from 0.8 gives about 0.75.
        Assert.All(ps.ParticleColors, c => Assert.InRange(c.A, 0.7f, 0.8f));

        t.Step(8);
        Assert.Equal(20, ps.ParticleCount);
        // 0.3 s of a 0.5 s life: 40% of the start alpha left.
        Assert.All(ps.ParticleColors, c => Assert.Equal(0.32f, c.A, 2));
        // This makes 17 frames, about 0.57 s, just past the lifetime.
        t.Step(8);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void EmissionFollowsTheRateUntilTheDurationEndsAndNeverPassesTheCap()
    {
        var ps = Emitter(p =>
        {
            p.EmissionRate = 30;
            p.StartLifetime = 10;
            p.Loop = false;
            p.Duration = 1;
        });
        // One particle a frame for a second gives about 30, with one either way for rounding. The
        // 31st frame carries the system past its duration, and the long lifetime keeps deaths out
        // of the count.
        t.Step(31);
        Assert.InRange(ps.ParticleCount, 29, 31);
        Assert.False(ps.IsPlaying);
        t.Step(30);
        Assert.InRange(ps.ParticleCount, 29, 31);

        var capped = Emitter(p =>
        {
            p.EmissionRate = 300;
            p.StartLifetime = 10;
            p.MaxParticles = 50;
        });
        // In one second the rate asks for 300 particles, six times the cap.
        t.Step(30);
        Assert.Equal(50, capped.ParticleCount);
    }

    [Fact]
    public void InTheWorldAMovingEmitterLeavesATrailAndLocallyTheParticlesMoveWithIt()
    {
        var trail = Emitter(p =>
        {
            p.EmissionRate = 30;
            p.StartSpeed = 0;
            p.StartLifetime = 5;
        });
        var local = Emitter(p =>
        {
            p.EmissionRate = 30;
            p.StartSpeed = 0;
            p.StartLifetime = 5;
            p.WorldSpace = false;
        });
        for (var i = 0; i < 30; i++)
        {
            // Thirty moves of 0.1 carry each emitter 3 units. Without any start speed, only the
            // simulation space decides whether the particles spread out.
            trail.Transform.Position += new Vector3(0.1f, 0, 0);
            local.Transform.Position += new Vector3(0.1f, 0, 0);
            t.Step();
        }

        var trailDraw = Draw(trail);
        Assert.True(trailDraw.Mesh.Bounds.Size.X > 2.5f, $"the trail spans {trailDraw.Mesh.Bounds.Size.X}");
        // World-space particles already hold world positions, so a further transform would move
        // them twice; local ones need the emitter's matrix.
        Assert.Equal(Matrix4x4.Identity, trailDraw.World);
        var localDraw = Draw(local);
        Assert.True(localDraw.Mesh.Bounds.Size.X < 0.2f, $"the local particles span {localDraw.Mesh.Bounds.Size.X}");
        Assert.Equal(local.Transform.LocalToWorldMatrix, localDraw.World);
    }

    [Fact]
    public void GravityPullsTheParticlesDown()
    {
        var ps = Emitter(p =>
        {
            p.Burst = 10;
            p.EmissionRate = 0;
            p.StartSpeed = 0;
            p.StartLifetime = 5;
            p.GravityModifier = 1;
        });
        t.Step(30);
        // A fall of one second from rest is about 4.9 units.
        Assert.InRange(Draw(ps).Mesh.Bounds.Center.Y, -5.5f, -4f);
    }

    [Fact]
    public void ACopyDrawsItsOwnParticlesBesideItsTemplate()
    {
        var original = Emitter(p =>
        {
            p.Burst = 3;
            p.EmissionRate = 0;
            p.StartLifetime = 5;
        });
        t.Step();
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<ParticleSystem>()!;
        copy.Emit(5);
        t.Step();

        Assert.Equal(3 * 4, Draw(original).Mesh.VertexCount);
        // The copy takes over the three live particles and adds five, at four vertices each.
        Assert.Equal((3 + 5) * 4, Draw(copy).Mesh.VertexCount);
        Assert.NotSame(Draw(original).Mesh, Draw(copy).Mesh);
        // The original is drawn again after the copy to show that drawing the copy did not
        // overwrite its mesh.
        Assert.Equal(3 * 4, Draw(original).Mesh.VertexCount);
    }

    private static MeshDraw Draw(Renderer r)
    {
        var draws = new List<MeshDraw>();
        r.CollectDraws(draws);
        return Assert.Single(draws);
    }
}
