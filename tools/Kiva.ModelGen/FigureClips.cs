/*
 * Builds two keyframed clips for a skeleton whose hips path the caller passes in. Each method sets
 * up arrays with one entry per key time, and Rotate turns them into one rotation curve per bone; a
 * position curve holds or bobs the hips. Bone paths are spelled out below the hips path and must
 * match the nodes HumanoidFigure adds, because GlbBuilder.AddClip leaves out a curve whose path
 * finds no node.
 */
using System.Numerics;
using Kiva.Engine;

namespace Kiva.ModelGen;

/// <summary>The figure's clips, as rotations of its bones over time (degrees, our Euler order Z, X, Y).</summary>
internal static class FigureClips
{
    /// <summary>Breathing, a gentle sway and a look around; loops every 2.4 s.</summary>
    public static AnimationClip Idle(string hips)
    {
        var clip = new AnimationClip("idle") { Looping = true };
        const float length = 2.4f;
        float[] times = [0, 0.6f, 1.2f, 1.8f, 2.4f];
        // Both arrays start and end on 0, so the pose at 2.4 s equals the pose at 0 and the loop
        // does not jump.
        float[] wave = [0, 1, 0, -1, 0];
        float[] breath = [0, 1, 0, 1, 0];
        Rotate(clip, hips + "/Spine", times, i => new Vector3(2 * breath[i], 0, 1.5f * wave[i]));
        Rotate(clip, hips + "/Spine/Chest/Neck/Head", times, i => new Vector3(-3 * breath[i], 8 * wave[i], -2 * wave[i]));
        Rotate(clip, hips + "/Spine/Chest/UpperArm.L", times, i => new Vector3(0, 0, 9 + 3 * breath[i]));
        Rotate(clip, hips + "/Spine/Chest/UpperArm.R", times, i => new Vector3(0, 0, -9 - 3 * breath[i]));
        Rotate(clip, hips + "/Spine/Chest/UpperArm.L/LowerArm.L", times, _ => new Vector3(12, 0, 0));
        Rotate(clip, hips + "/Spine/Chest/UpperArm.R/LowerArm.R", times, _ => new Vector3(12, 0, 0));
        // A position curve replaces the joint's own offset, so it has to carry the rest height
        // 0.92 from the skeleton table; a full breath lowers it to 0.912.
        clip.AddCurve(TransformCurve.Positions(hips, times.Select((t, i) => (t, new Vector3(0, 0.92f - 0.008f * breath[i], 0))).ToArray()));
        clip.Length = length;
        return clip;
    }

    /// <summary>Raises the right arm and waves three times, then lowers it; 2 s, played once.</summary>
    public static AnimationClip Wave(string hips)
    {
        var clip = new AnimationClip("wave");
        float[] times = [0, 0.35f, 0.6f, 0.85f, 1.1f, 1.35f, 1.6f, 2.0f];
        float[] raise = [-9, -150, -155, -150, -155, -150, -150, -9];
        float[] swing = [0, 0, -30, 25, -30, 25, 0, 0];
        float[] lean = [0, 1, 1, 1, 1, 1, 1, 0];
        Rotate(clip, hips + "/Spine/Chest/UpperArm.R", times, i => new Vector3(0, 0, raise[i]));
        Rotate(clip, hips + "/Spine/Chest/UpperArm.R/LowerArm.R", times, i => new Vector3(0, 0, swing[i]));
        Rotate(clip, hips + "/Spine/Chest/UpperArm.L", times, _ => new Vector3(0, 0, 9));
        Rotate(clip, hips + "/Spine/Chest/UpperArm.L/LowerArm.L", times, _ => new Vector3(12, 0, 0));
        Rotate(clip, hips + "/Spine", times, i => new Vector3(0, 0, 4 * lean[i]));
        Rotate(clip, hips + "/Spine/Chest/Neck/Head", times, i => new Vector3(-4 * lean[i], -6 * lean[i], 8 * lean[i]));
        clip.AddCurve(TransformCurve.Positions(hips, times.Select(t => (t, new Vector3(0, 0.92f, 0))).ToArray()));
        return clip;
    }

    /// <summary>
    /// Calls euler with the key's index, not its time, so the arrays behind it need an entry for
    /// each key. Times must differ, since AddClip uses them as dictionary keys.
    /// </summary>
    private static void Rotate(AnimationClip clip, string path, float[] times, Func<int, Vector3> euler) =>
        clip.AddCurve(TransformCurve.Rotations(path, times.Select((t, i) => (t, MathX.Euler(euler(i)))).ToArray()));
}
