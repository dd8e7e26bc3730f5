/*
 * Runs a looping physics show and paints it as overlay shapes. Start sets the physics scale and
 * builds the walls and the hole once; Show then drops five tags on a rod, weakens the rod's joint
 * and clears both away before the next round. Show and Clear fill and empty the tag list and the
 * rod field, from which DrawOverlay reads where the bodies are now. A hit on the hole comes in
 * through HoleRelay, which calls OnHole to set the glow that DrawOverlay blends into the hole's
 * colour.
 */
using System.Numerics;
using Kiva.Engine;

namespace Kiva.Host.Demo.MotionGallery;

/// <summary>
/// The registration's tag show, again and again: chosen tags drop onto a rod held by a fixed joint, the rod
/// breaks under their weight and everything falls into the hole, which lights up as each tag goes in.
/// </summary>
public sealed class FallingTags : Behaviour, IOverlayDrawer
{
    private static readonly string[] Names = ["ACG通吃", "干饭小能手", "影视迷", "快乐铲屎官", "打工人", "生命在于旅行", "跳舞就会开心"];
    private static readonly Color[] Colors = [new(1f, 0.55f, 0.7f), new(0.55f, 0.6f, 1f), new(1f, 0.72f, 0.4f), new(0.45f, 0.8f, 0.7f)];
    private static readonly Texture2D White = Texture2D.Solid(1, 1, new Color32(255, 255, 255));
    private readonly List<(GameObject Tag, string Label, Color Color, Vector2 Size)> tags = new();
    private readonly Random random = new(20);
    private GameObject? rod;
    private float glow;

    /// <summary>
    /// Must be set before Start, which places the walls and the hole from it once; a later change
    /// would move the drawing and the next round's bodies but not those colliders.
    /// </summary>
    public Rect Area { get; set; }

    public Camera? OverlayCamera => null;
    public int OverlayOrder => 10;

    protected override void OnEnable() => GameObject.Engine.Rendering.AddOverlay(this);

    protected override void OnDisable() => GameObject.Engine.Rendering.RemoveOverlay(this);

    protected override void Start()
    {
        // At 100 units to the metre, 981 units per second squared is the usual 9.81 m/s². Both
        // settings are static, so they are not limited to this show.
        Physics2D.UnitsPerMeter = 100f;
        Physics2D.Gravity = new Vector2(0, -981f);
        // Each wall is 20 wide and centred 10 outside the area, so its inner face lies on the
        // area's edge; three times the height carries it one full height above the top, where tags
        // start.
        Wall("left wall", new Vector2(Area.X - 10, Area.Center.Y), new Vector2(20, Area.Height * 3));
        Wall("right wall", new Vector2(Area.XMax + 10, Area.Center.Y), new Vector2(20, Area.Height * 3));
        var hole = Wall("hole", new Vector2(Area.Center.X, Area.Y + 20), new Vector2(Area.Width, 40));
        hole.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        hole.AddComponent<HoleRelay>().Owner = this;
        StartRoutine(Show());
    }

    private GameObject Wall(string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, Transform);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    private System.Collections.IEnumerator Show()
    {
        while (true)
        {
            Clear();
            rod = new GameObject("rod", Transform);
            rod.Transform.Position = new Vector3(Area.Center.X, Area.Y + Area.Height * 0.42f, 0);
            rod.AddComponent<Rigidbody2D>().Mass = 5;
            rod.AddComponent<BoxCollider2D>().Size = new Vector2(Area.Width * 0.7f, 14);
            var joint = rod.AddComponent<FixedJoint2D>();
            var count = 5;
            for (var i = 0; i < count; i++)
            {
                var label = Names[(i + random.Next(Names.Length)) % Names.Length];
                var size = new Vector2(Font.Default.MeasureWidth(label, 18) + 30, 40);
                var tag = new GameObject(label, Transform);
                // Columns run 0, 1, 2, 0, 1, at x offsets -130, 0, 130, -130, 0, while each tag
                // starts 50 higher than the last; the fourth thus starts 150 above the first
                // instead of inside it.
                var column = i % 3;
                tag.Transform.Position = new Vector3(Area.Center.X + (column - 1) * 130, Area.YMax - 30 + 50 * i, 0);
                var body = tag.AddComponent<Rigidbody2D>();
                body.Mass = 10;
                // Keeps the tags upright, which DrawOverlay relies on: it draws them without an
                // angle, unlike the rod.
                body.FreezeRotation = true;
                tag.AddComponent<BoxCollider2D>().Size = size;
                body.AddRelativeForce(new Vector2(0, -random.Next(10, 999) * 100f));
                tags.Add((tag, label, Colors[i % Colors.Length], size));
            }
            // Once the tags rest on it, the rod is made weaker than their weight and gives way.
            yield return new WaitForSeconds(2.6f);
            // Mass 10 times 981 is one tag's weight, so the limit is two tags' worth, 19620,
            // against 49050 for all five.
            if (joint.Alive()) joint.BreakForce = 10 * 981f * 2f;
            yield return new WaitForSeconds(3f);
        }
    }

    private void Clear()
    {
        foreach (var (tag, _, _, _) in tags) Destroy(tag);
        tags.Clear();
        if (rod.Alive()) Destroy(rod);
        rod = null;
    }

    internal void OnHole()
    {
        glow = 1f;
        // An earlier fade still running would go on writing glow, so it is ended first; SetTarget
        // below is what lets this call find it.
        Tween.KillAll(this);
        Tween.To(() => glow, v => glow = v, 0f, 0.6f).SetTarget(this);
    }

    public void DrawOverlay(OverlayList list)
    {
        var font = Font.Default;
        var hole = new Rect(Area.X + 30, Area.Y + 4, Area.Width - 60, 30);
        list.Add(new OverlayRect(hole, Color.Lerp(new Color(0.3f, 0.2f, 0.35f, 0.18f), new Color(1f, 0.42f, 0.6f, 0.8f), glow), 15));
        if (rod.Alive())
        {
            var p = rod.Transform.Position;
            var width = Area.Width * 0.7f;
            var angle = Rigidbody2DAngle(rod.Transform);
            list.Add(new OverlayImage(White, new Rect(p.X - width / 2, p.Y - 7, width, 14), new Rect(0, 0, 1, 1), new Color(0.35f, 0.28f, 0.42f), angle));
        }
        foreach (var (tag, label, color, size) in tags)
        {
            if (!tag.Alive()) continue;
            var p = tag.Transform.Position;
            list.Add(new OverlayRect(new Rect(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y), color, size.Y / 2));
            list.Add(new OverlayText(font, label, new Vector2(p.X - size.X / 2 + 15, p.Y + 10), 18, Color.White));
        }
    }

    private static float Rigidbody2DAngle(Transform t) => MathF.Atan2(t.Right.Y, t.Right.X) * MathX.Rad2Deg;

    /// <summary>Tells the show when a tag falls into the hole.</summary>
    private sealed class HoleRelay : Behaviour, ITriggerHandler2D
    {
        public FallingTags? Owner { get; set; }

        /// <summary>
        /// The collider is not looked at, so the rod lights the hole too when it enters.
        /// </summary>
        public void OnTriggerEnter2D(Collider2D other) => Owner?.OnHole();
    }
}
