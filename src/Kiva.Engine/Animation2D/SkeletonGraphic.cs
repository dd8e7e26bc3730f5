using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// Draws a 2D skeleton and plays its animations: the loading spinners and page animations. The drawing is
/// centred on the object's position in screen pixels (where screen-space UI places its objects), <see cref="Size"/>
/// pixels large, turned and scaled with the object. Set <see cref="SkeletonData"/> and call
/// <see cref="Initialize"/>, or set the data before the object wakes: the starting animation then loops.
/// </summary>
public sealed class SkeletonGraphic : Behaviour, IOverlayDrawer
{
    private SkeletonData? data;
    private Vector2? size;
    private bool registered;

    public SkeletonData? SkeletonData
    {
        get => data;
        set => data = value;
    }

    /// <summary>Tints the drawing by its colour.</summary>
    public Material? Material { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Played on track 0 by <see cref="Initialize"/>; the data's default animation when empty.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; } = true;

    /// <summary>Drawing size in pixels; the data's own size when not set.</summary>
    public Vector2 Size
    {
        get => size ?? data?.Size ?? Vector2.Zero;
        set => size = value;
    }

    /// <summary>Plays on real time, so a spinner keeps turning while the game is paused.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>Holds the current pose.</summary>
    public bool Freeze { get; set; }

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    public bool IsValid => Skeleton is not null;

    public Camera? OverlayCamera { get; set; }

    public int OverlayOrder { get; set; } = 100;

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

    protected internal override void Awake()
    {
        if (data is not null && Skeleton is null) Initialize();
    }

    protected internal override void OnEnable()
    {
        if (registered) return;
        GameObject.Engine.Rendering.AddOverlay(this);
        registered = true;
    }

    protected internal override void OnDisable()
    {
        GameObject.Engine.Rendering.RemoveOverlay(this);
        registered = false;
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        registered = false;
        Skeleton = null;
        AnimationState = null;
    }

    protected internal override void Update()
    {
        if (Skeleton is null || AnimationState is null || Freeze) return;
        if (Skeleton.Data != data)
        {
            Initialize();
            return;
        }
        AnimationState.Update(UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        AnimationState.Apply(Skeleton);
    }

    public void DrawOverlay(OverlayList list)
    {
        if (Skeleton is not { } skeleton || !IsActiveAndEnabled || data is null || data.Size.X <= 0 || data.Size.Y <= 0) return;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        var lossy = Transform.LossyScale;
        var scale = Size / data.Size * new Vector2(lossy.X, lossy.Y);
        var turn = Rigidbody2D.AngleOf(Transform);
        var cos = MathF.Cos(turn * MathX.Deg2Rad);
        var sin = MathF.Sin(turn * MathX.Deg2Rad);
        var tint = Color * (Material?.Color ?? Color.White);
        for (var i = 0; i < skeleton.Slots.Count; i++)
        {
            var pose = skeleton.Slots[i];
            if (pose.Region is null || !data.Regions.TryGetValue(pose.Region, out var region)) continue;
            var color = pose.Color * tint;
            if (color.A <= 0.001f) continue;
            var (centre, rotation, slotSize) = skeleton.SlotPlacement(i);
            var c = centre * scale;
            var at = origin + new Vector2(c.X * cos - c.Y * sin, c.X * sin + c.Y * cos);
            var drawn = slotSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            list.Add(new OverlayImage(data.Atlas, new Rect(at.X - drawn.X / 2, at.Y - drawn.Y / 2, drawn.X, drawn.Y), region.Uv, color, rotation + turn));
        }
    }
}
