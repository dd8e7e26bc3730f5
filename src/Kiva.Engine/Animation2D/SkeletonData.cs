using System.Numerics;

namespace Kiva.Engine;

/// <summary>A bone of the setup pose: its place relative to its parent (units, degrees counter-clockwise, scale).</summary>
public sealed record BoneData(string Name, int Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY);

/// <summary>A picture in the atlas: its part of the texture (0 to 1, v up) and its size in pixels.</summary>
public sealed record AtlasRegion(string Name, Rect Uv, Vector2 Size);

/// <summary>
/// A drawn layer, in draw order: a region shown at an offset, turn and size relative to its bone, tinted by
/// a colour. <see cref="Region"/> may be null for a slot that shows nothing until an animation gives it a picture.
/// </summary>
public sealed record SlotData(string Name, int Bone, string? Region, Color Color, float X, float Y, float Rotation, float Width, float Height);

public enum CurveType
{
    Linear,

    /// <summary>Eases in and out between the two keys.</summary>
    Smooth,

    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}

/// <summary>One key of a timeline: at a time, up to two numbers or a colour or a region name.</summary>
public sealed record Keyframe(float Time, float A, float B, Color Color, string? Name, CurveType Curve);

public enum TimelineKind
{
    Rotate,
    Translate,
    Scale,
    Color,
    Attachment,
}

/// <summary>Keys of one property of one bone or slot, by time.</summary>
public sealed record Timeline(TimelineKind Kind, int Index, Keyframe[] Keys);

/// <summary>A named animation: how long one play lasts and its timelines.</summary>
public sealed record SkeletonAnimation(string Name, float Duration, Timeline[] Timelines);

/// <summary>
/// A 2D skeleton loaded from a built-in data file: bones, slots with atlas pictures and named animations.
/// See docs/animation2d.md for the file format.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletonAnimation> animations;

    public SkeletonData(string name, Vector2 size, Texture2D atlas, IReadOnlyDictionary<string, AtlasRegion> regions,
        IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots, IEnumerable<SkeletonAnimation> animations, string? defaultAnimation)
    {
        Name = name;
        Size = size;
        Atlas = atlas;
        Regions = regions;
        Bones = bones;
        Slots = slots;
        this.animations = animations.ToDictionary(a => a.Name, StringComparer.Ordinal);
        DefaultAnimation = defaultAnimation;
    }

    public string Name { get; }

    /// <summary>Width and height of the drawing in skeleton units; the origin is its centre.</summary>
    public Vector2 Size { get; }

    public Texture2D Atlas { get; }

    public IReadOnlyDictionary<string, AtlasRegion> Regions { get; }

    public IReadOnlyList<BoneData> Bones { get; }

    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyCollection<SkeletonAnimation> Animations => animations.Values;

    /// <summary>What a graphic plays when no starting animation is set.</summary>
    public string? DefaultAnimation { get; }

    public SkeletonAnimation? FindAnimation(string name) => animations.GetValueOrDefault(name);
}
