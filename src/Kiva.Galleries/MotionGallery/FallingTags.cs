/*
 * Repeats a small 2D physics scene built from UI elements inside Area, which must be set before
 * Start runs. Start makes what lasts: the units and gravity, two walls and the trigger hole. The
 * Show routine then builds a rod and five tags each round, keeps them in a list so that the next
 * round can destroy them, and weakens the rod's joint between two waits. The hole's trigger event
 * drives Flash separately from that routine.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Kiva.Galleries.MotionGallery;

/// <summary>
/// The registration's tag show, again and again: chosen tags (UI chips with 2D bodies) drop onto a rod held
/// by a fixed joint; once they rest the rod is made weaker than their weight and breaks, and everything falls
/// into the hole, which lights up as each tag goes in.
/// </summary>
public sealed class FallingTags : UIBehaviour
{
    private static readonly string[] Names = ["ACG通吃", "干饭小能手", "影视迷", "快乐铲屎官", "打工人", "生命在于旅行", "跳舞就会开心"];
    private static readonly Color[] Colors = [new(1f, 0.55f, 0.7f), new(0.55f, 0.6f, 1f), new(1f, 0.72f, 0.4f), new(0.45f, 0.8f, 0.7f)];
    private static readonly Color HoleColor = new(0.3f, 0.2f, 0.35f, 0.18f);
    private readonly List<GameObject> spawned = new();
    /// <summary>
    /// The fixed seed makes each instance draw the same sequence of labels and forces.
    /// </summary>
    private readonly Random random = new(20);
    private Image? hole;

    public Rect Area { get; set; }

    protected override void Start()
    {
        // With 100 units to a metre, 981 units per second squared is the usual 9.81 m/s². Both
        // settings are static, so they reach beyond this component.
        Physics2D.UnitsPerMeter = 100f;
        Physics2D.Gravity = new Vector2(0, -981f);
        // Centred 10 units outside Area and 20 wide, each wall has its inner face on the edge. The
        // triple height also encloses tags that start above the top.
        Wall("left wall", new Vector2(Area.X - 10, Area.Center.Y), new Vector2(20, Area.Height * 3));
        Wall("right wall", new Vector2(Area.XMax + 10, Area.Center.Y), new Vector2(20, Area.Height * 3));
        var holeRt = MotionGalleryScene.Place(RectTransform, "hole", new Vector2(Area.Center.X, Area.Y + 20), new Vector2(Area.Width - 60, 30));
        hole = holeRt.GameObject.AddComponent<Image>();
        hole.Sprite = BuiltinSprites.RoundedBox;
        hole.Type = ImageType.Sliced;
        hole.Color = HoleColor;
        var trigger = holeRt.GameObject.AddComponent<BoxCollider2D>();
        trigger.Size = holeRt.SizeDelta;
        // A trigger reports the bodies that enter but lets them fall through.
        trigger.IsTrigger = true;
        trigger.TriggerEntered += _ => Flash();
        StartRoutine(Show());
    }

    private void Wall(string name, Vector2 at, Vector2 size) =>
        MotionGalleryScene.Place(RectTransform, name, at, size).GameObject.AddComponent<BoxCollider2D>().Size = size;

    private System.Collections.IEnumerator Show()
    {
        while (true)
        {
            foreach (var go in spawned) Destroy(go);
            spawned.Clear();
            var rodRt = MotionGalleryScene.Place(RectTransform, "rod", new Vector2(Area.Center.X, Area.Y + Area.Height * 0.42f), new Vector2(Area.Width * 0.7f, 14));
            var rodImage = rodRt.GameObject.AddComponent<Image>();
            rodImage.Color = new Color(0.35f, 0.28f, 0.42f);
            rodRt.GameObject.AddComponent<Rigidbody2D>().Mass = 5;
            rodRt.GameObject.AddComponent<BoxCollider2D>().Size = rodRt.SizeDelta;
            var joint = rodRt.GameObject.AddComponent<FixedJoint2D>();
            spawned.Add(rodRt.GameObject);
            for (var i = 0; i < 5; i++)
            {
                // The random offset is drawn afresh for each tag, so a label can appear twice in a
                // round.
                var label = Names[(i + random.Next(Names.Length)) % Names.Length];
                var size = new Vector2(Font.Default.MeasureWidth(label, 18) + 30, 40);
                var column = i % 3;
                // Three columns 110 apart, each tag 50 higher than the last: tag 4 starts in the
                // middle column at YMax + 170.
                var at = new Vector2(Area.Center.X + (column - 1) * 110, Area.YMax - 30 + 50 * i);
                var tag = MotionGalleryScene.Chip(RectTransform, label, at, size, Colors[i % Colors.Length]);
                var body = tag.GameObject.AddComponent<Rigidbody2D>();
                body.Mass = 10;
                body.FreezeRotation = true;
                tag.GameObject.AddComponent<BoxCollider2D>().Size = size;
                // The push is 1000 to 99800 downwards, against a weight of 9810, so tags set off
                // at different speeds. Frozen rotation keeps the body's own down pointing at the
                // hole.
                body.AddRelativeForce(new Vector2(0, -random.Next(10, 999) * 100f));
                spawned.Add(tag.GameObject);
            }
            yield return new WaitForSeconds(2.6f);
            // The limit is 19620, the weight of two tags; five resting tags weigh 49050, so the
            // rod gives way.
            if (joint.Alive()) joint.BreakForce = 10 * 981f * 2f;
            yield return new WaitForSeconds(3f);
        }
    }

    private void Flash()
    {
        if (hole is null) return;
        // An earlier fade still running would go on writing the colour over this flash.
        Tween.KillAll(hole);
        hole.Color = MotionGalleryScene.Accent.WithAlpha(0.85f);
        hole.TweenColor(HoleColor, 0.6f);
    }
}
