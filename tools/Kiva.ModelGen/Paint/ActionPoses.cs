/*
 * Maps an action's clip name and id to the pose and colour that Icons.Action draws. The id picks
 * the colour and, for one clip, the prop; the clip picks arm angles, lean and legs. Extra adds
 * marks in the figure's ink, placed in pixels of the 128 px icon with the origin at the bottom
 * left.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.ModelGen.Avatar;
using static Kiva.ModelGen.Paint.Shapes;

namespace Kiva.ModelGen.Paint;

/// <summary>The figure each action icon shows, by the action's main clip; group actions pick their colour by id.</summary>
public static class ActionPoses
{
    private static readonly Color[] Palette =
    [
        new(0.55f, 0.42f, 0.95f), new(0.98f, 0.55f, 0.35f), new(0.3f, 0.72f, 0.62f), new(0.95f, 0.45f, 0.6f), new(0.35f, 0.6f, 0.95f),
    ];

    public static ActionPose Of(string clip, int id)
    {
        // Wraps round the palette, so id 7 takes entry 2; a negative id would give a negative
        // index and throw.
        var color = Palette[id % Palette.Length];
        // The guarded "prop_hold" arm must stay above the plain one, or it could not be reached.
        // RightArm is drawn on the picture's left, which is why held props sit near x = 36.
        // Unlisted clips get a dancing pose with a note.
        return clip switch
        {
            "idle" => new(color, 12, 12),
            "wave" => new(color, 12, 160, Extra: (c, ink) => c.Fill(Arc(30, 92, 12, 100, 170, 4), ink)),
            "clap" => new(color, 140, 140, Extra: (c, ink) => c.Fill(Line(3, new Vector2(64, 104), new Vector2(64, 112)), ink)),
            "bow" => new(color, 10, 10, Tilt: 35),
            "happy" => new(color, 145, 145, Extra: (c, ink) => c.Fill(OutfitTextures.Star(100, 98, 9, 4), ink)),
            "salute" => new(color, 12, 120, Extra: (c, ink) => c.Fill(Line(4, new Vector2(52, 86), new Vector2(42, 90)), ink)),
            "angry" => new(color, 60, 60, Extra: (c, ink) => c.Fill(Union(Line(3, new Vector2(92, 96), new Vector2(100, 104)), Line(3, new Vector2(100, 96), new Vector2(92, 104))), ink)),
            "prop_hold" when id == 36 => new(color, 12, 95, Extra: (c, ink) => c.Fill(Union(Intersect(Circle(36, 90, 22), Box(0, 90, 128, 128)), Line(3, new Vector2(36, 90), new Vector2(38, 66))), ink)),
            "prop_hold" => new(color, 12, 95, Extra: (c, ink) => c.Fill(Union(Ellipse(30, 102, 11, 13), Line(2, new Vector2(30, 89), new Vector2(38, 70))), ink)),
            "hug_main" => new(color, 80, 80, Pair: true),
            "orcidle" => new(color, 40, 40, Legs: 6),
            "jumpingjacks" => new(color, 150, 150, Legs: 10),
            "macarenadance" => new(color, 90, 90, Extra: Note),
            "sambadancing" => new(color, 60, 120, Tilt: -10, Extra: Note),
            "hiphopdancing" or "hiphopdancing3" => new(color, 30, 135, Tilt: 12, Legs: 6, Extra: Note),
            _ => new(color, 40, 150, Extra: Note),
        };
    }

    private static void Note(Canvas2D c, Color ink) =>
        c.Fill(Union(Ellipse(96, 88, 6, 5), Line(3, new Vector2(101, 89), new Vector2(101, 108)), Line(3, new Vector2(101, 108), new Vector2(108, 104))), ink);
}
