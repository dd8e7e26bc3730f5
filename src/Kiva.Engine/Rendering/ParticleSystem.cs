using System.Numerics;
using Kiva.Engine.UI;

namespace Kiva.Engine;

/// <summary>
/// Small round particles that face the main camera: emitted at <see cref="EmissionRate"/> per second while it
/// plays (and <see cref="Burst"/> at once when it starts), each leaving the object's position in a cone of
/// <see cref="ConeAngle"/> degrees about the object's +y at <see cref="StartSpeed"/>, pulled by gravity times
/// <see cref="GravityModifier"/>, living <see cref="StartLifetime"/> seconds in <see cref="StartColor"/> and
/// fading out over its life when <see cref="FadeOut"/> is on. In world space a moving emitter leaves a trail;
/// in local space the particles move with it. Unlit and drawn with the transparent surfaces.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public Color Color;
        public float Size;
    }

    private readonly List<Particle> particles = new();
    private Mesh mesh = new() { Name = "Particles" };
    private float emitDebt;
    private float playedFor;
    private int meshCount = -1;

    public ParticleSystem()
    {
        Material = new Material("Particles")
        {
            Shading = ShadingModel.Unlit,
            Transparent = true,
            DoubleSided = true,
            RenderQueue = 3000,
            PerInstance = true,
        };
    }

    /// <summary>The colour each particle starts with (one constant colour).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Units per second each particle leaves with.</summary>
    public float StartSpeed { get; set; } = 2f;

    /// <summary>Width of each particle in world units.</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int Burst { get; set; }

    /// <summary>Seconds of emission; it goes on for ever when <see cref="Loop"/> is on.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public int MaxParticles { get; set; } = 1000;

    public float GravityModifier { get; set; }

    /// <summary>Half-angle of the emission cone about the object's +y, in degrees (0: straight up its axis).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles stay where they were emitted as the object moves (a trail); off, they move with it.</summary>
    public bool WorldSpace { get; set; } = true;

    public bool FadeOut { get; set; } = true;

    /// <summary>The picture of one particle; a soft round dot unless set.</summary>
    public Texture? Texture { get; set; }

    public bool IsPlaying { get; private set; }

    public int ParticleCount => particles.Count;

    /// <summary>Colours of the living particles as they are drawn this frame, oldest first.</summary>
    public IEnumerable<Color> ParticleColors => particles.Select(Tint);

    public override Bounds WorldBounds => new(Transform.Position, default);

    /// <summary>A copy draws its own particles into a mesh of its own.</summary>
    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        mesh = new Mesh { Name = "Particles" };
        meshCount = -1;
    }

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        playedFor = 0;
        emitDebt = 0;
        Emit(Burst);
    }

    /// <summary>Stops emitting; the living particles live on.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => particles.Clear();

    public void Emit(int count)
    {
        var origin = WorldSpace ? Transform.Position : Vector3.Zero;
        var axis = WorldSpace ? Transform.Up : MathX.Up;
        for (var i = 0; i < count && particles.Count < MaxParticles; i++)
            particles.Add(new Particle
            {
                Position = origin,
                Velocity = ConeDirection(axis) * StartSpeed,
                Life = MathF.Max(StartLifetime, 1e-3f),
                Color = StartColor,
                Size = StartSize,
            });
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        var dt = GameObject.Engine.Time.DeltaTime;
        var gravity = GameObject.Engine.GetSystem<PhysicsWorld>().Gravity * GravityModifier;
        if (!WorldSpace) gravity = Vector3.Transform(gravity, Quaternion.Conjugate(Transform.Rotation));
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Position += p.Velocity * dt + 0.5f * gravity * dt * dt;
            p.Velocity += gravity * dt;
            particles[i] = p;
        }
        if (!IsPlaying) return;
        playedFor += dt;
        if (!Loop && playedFor > Duration)
        {
            IsPlaying = false;
            return;
        }
        emitDebt += EmissionRate * dt;
        var whole = (int)emitDebt;
        emitDebt -= whole;
        Emit(whole);
    }

    public override void CollectDraws(List<MeshDraw> into)
    {
        if (particles.Count == 0 || Material is not { } material) return;
        material.MainTexture = Texture ?? BuiltinSprites.Circle.Texture;
        material.Color = Color.White;
        BuildMesh();
        into.Add(new MeshDraw(mesh, material, WorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix));
    }

    private Color Tint(Particle p) => FadeOut ? p.Color.WithAlpha(p.Color.A * (1 - p.Age / p.Life)) : p.Color;

    /// <summary>One quad per particle, turned to face the main camera.</summary>
    private void BuildMesh()
    {
        var facing = Camera.Main?.Transform.Rotation ?? Quaternion.Identity;
        if (!WorldSpace) facing = Quaternion.Conjugate(Transform.Rotation) * facing;
        var right = Vector3.Transform(MathX.Right, facing);
        var up = Vector3.Transform(MathX.Up, facing);
        var n = particles.Count;
        if (n != meshCount)
        {
            var tris = new int[n * 6];
            var uv = new Vector2[n * 4];
            for (var i = 0; i < n; i++)
            {
                tris[i * 6] = i * 4;
                tris[i * 6 + 1] = i * 4 + 1;
                tris[i * 6 + 2] = i * 4 + 2;
                tris[i * 6 + 3] = i * 4;
                tris[i * 6 + 4] = i * 4 + 2;
                tris[i * 6 + 5] = i * 4 + 3;
                uv[i * 4] = new(0, 0);
                uv[i * 4 + 1] = new(0, 1);
                uv[i * 4 + 2] = new(1, 1);
                uv[i * 4 + 3] = new(1, 0);
            }
            mesh.Vertices = new Vector3[n * 4];
            mesh.Normals = new Vector3[n * 4];
            mesh.Colors = new Color32[n * 4];
            mesh.UV = uv;
            mesh.Triangles = tris;
            meshCount = n;
        }
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var back = -Vector3.Cross(right, up);
        for (var i = 0; i < n; i++)
        {
            var p = particles[i];
            var h = p.Size / 2;
            verts[i * 4] = p.Position - right * h - up * h;
            verts[i * 4 + 1] = p.Position - right * h + up * h;
            verts[i * 4 + 2] = p.Position + right * h + up * h;
            verts[i * 4 + 3] = p.Position + right * h - up * h;
            var c = Tint(p).ToColor32();
            for (var k = 0; k < 4; k++)
            {
                normals[i * 4 + k] = back;
                colors[i * 4 + k] = c;
            }
        }
        mesh.MarkChanged();
    }

    private Vector3 ConeDirection(Vector3 axis)
    {
        var spread = MathF.Sin(Math.Clamp(ConeAngle, 0, 180) * MathX.Deg2Rad);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? MathX.Up : MathX.Right));
        var other = Vector3.Cross(axis, side);
        var angle = RandomX.Range(0f, MathF.PI * 2);
        var r = spread * MathF.Sqrt(RandomX.Range(0f, 1f));
        return Vector3.Normalize(axis + side * (r * MathF.Cos(angle)) + other * (r * MathF.Sin(angle)));
    }
}
