/*
 * Holds the changeable pose of one skeleton and turns bone placements given relative to a parent
 * into skeleton-space matrices. A pose is reset to the setup values, changed through its bone and
 * slot objects, then run through UpdateWorldTransform, after which SlotPlacement can tell where a
 * slot draws. Changing a bone's properties does not refresh its World matrix, so this order
 * matters.
 */
using System.Numerics;

namespace Kiva.Engine;

/// <summary>The current pose of a <see cref="SkeletonData"/>: bone placements, slot colours and pictures.</summary>
public sealed class Skeleton
{
    private readonly BonePose[] bones;
    private readonly SlotPose[] slots;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        bones = new BonePose[data.Bones.Count];
        slots = new SlotPose[data.Slots.Count];
        SetToSetupPose();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<BonePose> Bones => bones;

    public IReadOnlyList<SlotPose> Slots => slots;

    /// <summary>
    /// Puts new pose objects in both arrays, so a BonePose or SlotPose kept from before the call no
    /// longer affects this skeleton.
    /// </summary>
    public void SetToSetupPose()
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var b = Data.Bones[i];
            bones[i] = new BonePose { X = b.X, Y = b.Y, Rotation = b.Rotation, ScaleX = b.ScaleX, ScaleY = b.ScaleY };
        }
        for (var i = 0; i < slots.Length; i++)
            slots[i] = new SlotPose { Color = Data.Slots[i].Color, Region = Data.Slots[i].Region };
        UpdateWorldTransform();
    }

    /// <summary>Works out every bone's placement in skeleton space, parents first.</summary>
    public void UpdateWorldTransform()
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var local = Affine(b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY);
            var parent = Data.Bones[i].Parent;
            // The parent needs a lower index, so that its World is already up to date here; -1
            // marks a root. Under a parent at x 10 turned 90 degrees, a child at x 5 lands at (10,
            // 5).
            b.World = parent >= 0 ? local * bones[parent].World : local;
        }
    }

    /// <summary>Where slot <paramref name="index"/> draws in skeleton space: centre, turn (degrees) and size.</summary>
    public (Vector2 Centre, float Rotation, Vector2 Size) SlotPlacement(int index)
    {
        var s = Data.Slots[index];
        var world = Affine(s.X, s.Y, s.Rotation, 1f, 1f) * bones[s.Bone].World;
        var centre = new Vector2(world.M31, world.M32);
        var xAxis = new Vector2(world.M11, world.M12);
        var yAxis = new Vector2(world.M21, world.M22);
        // A slot 40 wide turned 30 degrees, on a bone turned 90 and scaled by 2, gives 120 degrees
        // and width 80.
        var rotation = MathF.Atan2(xAxis.Y, xAxis.X) * MathX.Rad2Deg;
        return (centre, rotation, new Vector2(s.Width * xAxis.Length(), s.Height * yAxis.Length()));
    }

    /// <summary>Row-vector 2D placement: scale, then turn, then move.</summary>
    private static Matrix3x2 Affine(float x, float y, float degrees, float sx, float sy) =>
        Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(degrees * MathX.Deg2Rad) * Matrix3x2.CreateTranslation(x, y);

    public sealed class BonePose
    {
        public float X { get; set; }
        public float Y { get; set; }
        public float Rotation { get; set; }
        public float ScaleX { get; set; } = 1f;
        public float ScaleY { get; set; } = 1f;
        public Matrix3x2 World { get; internal set; } = Matrix3x2.Identity;
    }

    public sealed class SlotPose
    {
        public Color Color { get; set; }
        public string? Region { get; set; }
    }
}
