namespace Kiva.Engine;

/// <summary>Base of the components that draw something in 3D.</summary>
public abstract class Renderer : Component
{
    private Material?[] materials = [null];

    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = new Material?[1];
            materials[0] = value;
        }
    }

    /// <summary>Materials by sub-mesh; the first is <see cref="Material"/>.</summary>
    public Material?[] Materials
    {
        get => materials;
        set => materials = value ?? [];
    }

    /// <summary>Order among renderers of the same queue; higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    public abstract Bounds WorldBounds { get; }

    /// <summary>Adds what this renderer draws this frame.</summary>
    public abstract void CollectDraws(List<MeshDraw> into);

    protected internal override void OnEnable() => GameObject.Engine.Rendering.Renderers.Add(this);

    protected internal override void OnDisable() => GameObject.Engine.Rendering.Renderers.Remove(this);

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        materials = (Material?[])materials.Clone();
    }
}

/// <summary>Draws a mesh with the object's world transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    public override void CollectDraws(List<MeshDraw> into)
    {
        if (Mesh is null || Mesh.VertexCount == 0) return;
        into.Add(new MeshDraw(Mesh, Material ?? DefaultMaterial, Transform.LocalToWorldMatrix));
    }

    /// <summary>The grey material of renderers that were given none.</summary>
    public static Material DefaultMaterial { get; } = new("Default") { Color = new Color(0.8f, 0.8f, 0.8f) };
}
