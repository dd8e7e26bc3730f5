/*
 * Turns the keyframes of a skeletal animation into a pose. For each timeline, Apply gets the two
 * keys around the time and an eased fraction from Find, blends them, and writes the result to the
 * bone or slot the timeline indexes. Bone values are relative to the setup pose in the skeleton's
 * data, while slot colour and region are replaced outright. Bones and slots without a timeline
 * keep the values they had.
 */
namespace Kiva.Engine;

/// <summary>Reads timelines at a time and writes the values into a skeleton's pose.</summary>
internal static class TimelineSampler
{
    public static void Apply(SkeletonAnimation animation, Skeleton skeleton, float time)
    {
        foreach (var tl in animation.Timelines)
        {
            // Find reads the first key without checking, so an empty timeline must be skipped
            // here.
            if (tl.Keys.Length == 0) continue;
            var (a, b, t) = Find(tl.Keys, time);
            switch (tl.Kind)
            {
                case TimelineKind.Rotate:
                {
                    var bone = skeleton.Bones[tl.Index];
                    bone.Rotation = skeleton.Data.Bones[tl.Index].Rotation + Mix(a.A, b.A, t);
                    break;
                }
                case TimelineKind.Translate:
                {
                    var bone = skeleton.Bones[tl.Index];
                    var setup = skeleton.Data.Bones[tl.Index];
                    bone.X = setup.X + Mix(a.A, b.A, t);
                    bone.Y = setup.Y + Mix(a.B, b.B, t);
                    break;
                }
                case TimelineKind.Scale:
                {
                    var bone = skeleton.Bones[tl.Index];
                    var setup = skeleton.Data.Bones[tl.Index];
                    // Keys multiply the setup scale: a setup of 2 with keys 1 and 1.5 at t 0.5
                    // gives 2.5.
                    bone.ScaleX = setup.ScaleX * Mix(a.A, b.A, t);
                    bone.ScaleY = setup.ScaleY * Mix(a.B, b.B, t);
                    break;
                }
                case TimelineKind.Color:
                    skeleton.Slots[tl.Index].Color = Color.LerpUnclamped(a.Color, b.Color, t);
                    break;
                case TimelineKind.Attachment:
                    // A name cannot be blended, so the earlier key's region holds until the next
                    // key's time is reached.
                    skeleton.Slots[tl.Index].Region = a.Name;
                    break;
            }
        }
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The keys around <paramref name="time"/> and how far between them it is, after the first key's curve.</summary>
    private static (Keyframe A, Keyframe B, float T) Find(Keyframe[] keys, float time)
    {
        if (time <= keys[0].Time) return (keys[0], keys[0], 0f);
        for (var i = 0; i < keys.Length - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (time >= b.Time) continue;
            var span = b.Time - a.Time;
            // Keys at 1 and 3 seconds with time 1.5 give 0.25, before the curve bends it.
            var t = span <= 0f ? 1f : (time - a.Time) / span;
            t = a.Curve switch
            {
                CurveType.Step => 0f,
                CurveType.Smooth => Easing.Evaluate(Ease.InOutSine, t),
                _ => t,
            };
            return (a, b, t);
        }
        var last = keys[^1];
        return (last, last, 0f);
    }
}
