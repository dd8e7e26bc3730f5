/*
 * Checks tweens whose path is more than a straight run to an end value: shakes, punches, moves
 * that add up and text typed out. Each test steps at 1/30 s through the whole duration, looking at
 * the values on the way as well as at the end. A shake and a punch must return to their starting
 * value, without tolerance.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Motion;

public class ShapedTweenTests
{
    [Fact]
    public void AShakeStaysWithinItsStrengthFadesOutAndEndsWhereItStarted()
    {
        using var t = new TestEngine();
        // The fixed seed makes the shake the same in every run.
        Tween.Random = new Random(7);
        var go = new GameObject("shaker");
        go.Transform.LocalPosition = new Vector3(5, 5, 0);
        go.Transform.ShakePosition(1f, new Vector3(10, 10, 0), vibrato: 20, randomness: 90, snapping: true, fadeOut: true);
        var offsets = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            t.Step();
            var p = go.Transform.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(0f, p.Z);
            offsets.Add(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(5, 5)));
        }
        // Both axes may be off by 10 at once, which makes 10√2 on the diagonal; the extra 1 leaves
        // room for snapping to whole numbers.
        Assert.All(offsets, d => Assert.True(d <= 10f * MathF.Sqrt(2) + 1f));
        // Compares the peak of the first third with that of steps 21 to 29. Step 30 is left out
        // because the shake is at rest there.
        Assert.True(offsets.Take(10).Max() > offsets.Skip(20).Take(9).Max());
        Assert.Equal(new Vector3(5, 5, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void APunchGoesTowardsItsDirectionFirstAndComesToRest()
    {
        using var t = new TestEngine();
        var go = new GameObject("punched");
        go.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.5f, vibrato: 4, elasticity: 0f);
        var xs = new List<float>();
        for (var i = 0; i < 15; i++)
        {
            t.Step();
            xs.Add(go.Transform.LocalScale.X);
        }
        Assert.True(xs[0] > 1f);
        // With elasticity 0 the scale swings between rest and the punch but never to the other
        // side of 1.
        Assert.All(xs, x => Assert.InRange(x, 1f, 1.2f));
        Assert.Equal(1f, xs[^1]);
    }

    [Fact]
    public void BlendableMovesAddUp()
    {
        using var t = new TestEngine();
        var go = new GameObject("blended");
        go.Transform.BlendPositionBy(new Vector3(10, 0, 0), 0.5f);
        go.Transform.BlendPositionBy(new Vector3(0, 4, 0), 1f).SetEase(Ease.InOutSine);
        // The first move ends at step 15 and its 10 must survive while the second goes on, so
        // neither may write an absolute position.
        t.Step(30);
        var p = go.Transform.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);
    }

    /// <summary>
    /// The plain text has six characters, the emoji counting as one and tags as none. At 0.5 three
    /// are shown; at 0.8 the 4.8 becomes five. A colour tag cut in the middle is closed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, "你好世")]
    [InlineData(0.5f, true, "你好<color=#f00>世</color>")]
    [InlineData(0.8f, true, "你好<color=#f00>世界</color>👍")]
    public void TheTypewriterShowsWholeCharactersAndKeepsMarkupValid(float progress, bool richText, string expected)
    {
        using var t = new TestEngine();
        var text = "";
        const string content = "你好<color=#f00>世界</color>👍!";
        Tween.Typewriter(v => text = v, richText ? content : "你好世界👍!", 1f, richText);
        t.Step((int)MathF.Round(progress * 30));
        Assert.Equal(expected, text);
        t.Step(30);
        Assert.Equal(richText ? content : "你好世界👍!", text);
    }
}
