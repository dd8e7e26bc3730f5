using System.Numerics;
using Kiva.Engine.UI;

namespace Kiva.Engine;

/// <summary>
/// A UI graphic that draws a 2D skeleton and plays its animations: the loading spinners and page
/// animations. The drawing keeps its proportions and fills the element's rectangle, centred on it; canvas
/// groups, masks and the canvas's scaling apply as to any graphic. Data set before the object wakes is built when
/// it wakes, data set later on the next frame (or at once with <see cref="Initialize"/>); the starting animation
/// then plays.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonData? data;

    public SkeletonData? SkeletonData
    {
        get => data;
        set => data = value;
    }

    /// <summary>Tints the drawing by its colour.</summary>
    public Material? Material { get; set; }

    /// <summary>Played on track 0 by <see cref="Initialize"/>; the data's default animation when empty.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; } = true;

    /// <summary>Plays on real time, so a spinner keeps turning while the game is paused.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>Holds the current pose.</summary>
    public bool Freeze { get; set; }

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    public bool IsValid => Skeleton is not null;

    /// <summary>Builds the pose from <see cref="SkeletonData"/> and starts the starting animation; with
    /// <paramref name="overwrite"/> false an existing pose of the same data is kept.</summary>
    public void Initialize(bool overwrite = true)
    {
        if (data is null)
        {
            Skeleton = null;
            AnimationState = null;
            return;
        }
        if (!overwrite && Skeleton?.Data == data) return;
        Skeleton = new Skeleton(data);
        AnimationState = new AnimationState(data);
        var start = string.IsNullOrEmpty(StartingAnimation) ? data.DefaultAnimation : StartingAnimation;
        if (!string.IsNullOrEmpty(start)) AnimationState.SetAnimation(0, start, StartingLoop);
        AnimationState.Apply(Skeleton);
    }

    /// <summary>Sizes the element to the skeleton's own size.</summary>
    public override void SetNativeSize()
    {
        if (data is not null) RectTransform.SizeDelta = data.Size;
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (data is not null && Skeleton is null) Initialize();
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        Skeleton = null;
        AnimationState = null;
    }

    protected internal override void Update()
    {
        if (data is not null && Skeleton?.Data != data)
        {
            // New data (set after the graphic woke) takes effect on the next frame.
            Initialize();
            return;
        }
        if (Skeleton is null || AnimationState is null || Freeze) return;
        AnimationState.Update(UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        AnimationState.Apply(Skeleton);
    }

    protected internal override void OnPaint(UiPaintContext context, Color color)
    {
        if (Skeleton is not { } skeleton || data is null || data.Size.X <= 0 || data.Size.Y <= 0) return;
        var rect = RectTransform.Rect;
        var scale = MathF.Min(rect.Width / data.Size.X, rect.Height / data.Size.Y);
        if (scale <= 0f) return;
        var centre = rect.Center;
        var tint = color * (Material?.Color ?? Color.White);
        Span<Vector2> quad = stackalloc Vector2[6];
        Span<Vector2> uvs = stackalloc Vector2[6];
        for (var i = 0; i < skeleton.Slots.Count; i++)
        {
            var pose = skeleton.Slots[i];
            if (pose.Region is null || !data.Regions.TryGetValue(pose.Region, out var region)) continue;
            var c = pose.Color * tint;
            if (c.A <= 0.001f) continue;
            var (at, rotation, size) = skeleton.SlotPlacement(i);
            var mid = centre + at * scale;
            var turn = rotation * MathX.Deg2Rad;
            var x = new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * (size.X * scale / 2f);
            var y = new Vector2(-MathF.Sin(turn), MathF.Cos(turn)) * (size.Y * scale / 2f);
            Vector2 bl = mid - x - y, tl = mid - x + y, tr = mid + x + y, br = mid + x - y;
            quad[0] = bl; quad[1] = tl; quad[2] = tr; quad[3] = bl; quad[4] = tr; quad[5] = br;
            var uv = region.Uv;
            uvs[0] = uv.Min; uvs[1] = new Vector2(uv.XMin, uv.YMax); uvs[2] = uv.Max;
            uvs[3] = uv.Min; uvs[4] = uv.Max; uvs[5] = new Vector2(uv.XMax, uv.YMin);
            context.DrawTriangles(RectTransform, quad, uvs, data.Atlas, c);
        }
    }
}
