/*
 * Pins down the rotation conventions and the way transforms use them: angles in degrees, forward
 * along +Z, up along +Y. Quaternion results are compared within small tolerances, because the
 * trigonometry rounds. The first tests call the maths directly; the later ones go through game
 * objects, made while a test engine is alive.
 */
using System.Numerics;

namespace Kiva.Engine.Tests.Mathematics;

public class RotationTests
{
    /// <summary>
    /// Each row holds the angles x, y, z and then the expected forward vector. Yaw 90 turns +Z to
    /// +X, and pitch 90 turns it down to -Y.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Turns => new()
    {
        { 0, 90, 0, 1, 0, 0 },
        { 0, -90, 0, -1, 0, 0 },
        { 90, 0, 0, 0, -1, 0 },
        { 0, 180, 0, 0, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void EulerTurnsForwardTheLeftHandedWay(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(MathX.Forward, MathX.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    /// <summary>
    /// Angles come back in the 0 to 360 range, so 350 must not return as -10. The pitches stay
    /// within 90 degrees of level, where the three angles are unambiguous.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(45, 135, 300)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Assert.True(MathX.Angle(MathX.Euler(e), MathX.Euler(x, y, z)) < 0.01f);
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var t = new Support.TestEngine();
        var go = new GameObject("eye");
        go.Transform.Position = new Vector3(0, 1, -5);
        go.Transform.LookAt(new Vector3(3, 1, -2));
        var dir = Vector3.Normalize(new Vector3(3, 0, 3));
        Assert.True(Vector3.Distance(dir, go.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(MathX.Up, go.Transform.Up) < 1e-4f);
    }

    [Fact]
    public void WorldPositionFollowsParentTransform()
    {
        using var t = new Support.TestEngine();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by the parent to
        // (3, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), child.Transform.Position) < 1e-4f);
        child.Transform.Position = new Vector3(1, 4, 0);
        // The way back: (1, 4, 0) less the parent's position is (0, 4, 0), and halving for the
        // scale gives (0, 2, 0).
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), child.Transform.LocalPosition) < 1e-4f);
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(new Vector3(1, 4, 0), child.Transform.Position) < 1e-4f);
    }
}
