namespace Kiva.Engine;

/// <summary>What there is to draw this frame: cameras, lights, renderers and 2D overlay drawers.</summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = new();
    private readonly List<IOverlayDrawer> overlays = new();

    public IReadOnlyList<Camera> Cameras => cameras;

    public HashSet<Light> Lights { get; } = new();

    public HashSet<Renderer> Renderers { get; } = new();

    public IReadOnlyList<IOverlayDrawer> OverlayDrawers => overlays;

    public Color AmbientLight { get; set; } = new(0.42f, 0.42f, 0.48f);

    /// <summary>Colour the screen is cleared to before any camera draws.</summary>
    public Color ScreenClearColor { get; set; } = Color.Black;

    internal void AddCamera(Camera c)
    {
        if (cameras.Contains(c)) return;
        cameras.Add(c);
        SortCameras();
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    /// <summary>Cameras in drawing order (by depth, then by when they were enabled).</summary>
    public IReadOnlyList<Camera> OrderedCameras()
    {
        SortCameras();
        return cameras;
    }

    private void SortCameras()
    {
        var ordered = cameras.Select((c, i) => (c, i)).OrderBy(x => x.c.Depth).ThenBy(x => x.i).Select(x => x.c).ToList();
        cameras.Clear();
        cameras.AddRange(ordered);
    }

    public void AddOverlay(IOverlayDrawer drawer)
    {
        if (!overlays.Contains(drawer)) overlays.Add(drawer);
    }

    public void RemoveOverlay(IOverlayDrawer drawer) => overlays.Remove(drawer);

    /// <summary>Renderers on layers the camera shows, opaque first, then by queue and sorting order.</summary>
    public IEnumerable<Renderer> VisibleTo(Camera camera) =>
        Renderers.Where(r => Shows(camera, r))
            .OrderBy(r => r.Material?.Transparent == true ? 1 : 0)
            .ThenBy(r => r.Material?.RenderQueue ?? 2000)
            .ThenBy(r => r.SortingOrder);

    /// <summary>Whether <paramref name="camera"/> draws any renderer at all (or only clears and carries 2D).</summary>
    public bool ShowsAnyRenderer(Camera camera) => Renderers.Any(r => Shows(camera, r));

    private static bool Shows(Camera camera, Renderer r) => r.IsActiveAndEnabled && camera.ShowsLayer(r.GameObject.Layer);

    /// <summary>The 2D drawing that goes on top of <paramref name="camera"/> (null: on top of all cameras).</summary>
    public OverlayList BuildOverlay(Camera? camera)
    {
        var list = new OverlayList();
        foreach (var d in overlays.Where(o => o.OverlayCamera == camera).OrderBy(o => o.OverlayOrder).ToArray())
        {
            try
            {
                d.DrawOverlay(list);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return list;
    }
}
