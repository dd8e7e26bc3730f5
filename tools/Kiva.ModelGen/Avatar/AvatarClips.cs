/*
 * Builds the avatar's animation clips from keyed poses and gathers them in two lists. Each method
 * starts a ClipBuilder with an address and a flag, adds keys in rising time (an optional hip
 * offset, then bone angles), and ends with Close at the final time and Build. The flag is true for
 * idles, dances, jumping jacks and the prop hold, and false for one-off gestures and hits.
 * AvatarTemplates packs Idle and Hits into the file its controllers read, so those addresses must
 * match the controller text. Both lists are filled once, when the class is first used.
 */
using System.Numerics;
using Kiva.Engine;
using static Kiva.ModelGen.Avatar.ClipBuilder;

namespace Kiva.ModelGen.Avatar;

/// <summary>
/// Every avatar clip by address. Each moves only skeleton bones (and the hips' height or step), keeps the face
/// turned towards the front, and ends where it began so cross-fades stay smooth.
/// </summary>
public static class AvatarClips
{
    /// <summary>The clips by address: those the tables and the pages play.</summary>
    public static IReadOnlyList<AnimationClip> All { get; } =
    [
        Idle(), Happy(), Angry(), Wave(), Clap(), Bow(), Salute(), JumpingJacks(), HipHop(), HipHop3(), Macarena(), Samba(),
        Hug("hug_main", 1f), Hug("hug_respond", -1f), OrcIdle(), PropHold(), Interaction(),
    ];

    /// <summary>The battle's hit clips, states of the built-in fighter's animator controller only.</summary>
    public static IReadOnlyList<AnimationClip> Hits { get; } = [CollideHead(), CollideUpperBody()];

    /// <summary>
    /// Gives a hip offset without a sideways step: negative sinks the body, positive lifts it. For
    /// the angles used beside it, the figure faces -Z, so positive x swings a hanging arm or thigh
    /// forward, while negative x tips the trunk forward.
    /// </summary>
    private static Vector3 Up(float y) => new(0, y, 0);

    /// <summary>
    /// Two slow breaths in one cycle, the head looking 5 degrees to one side and then to the other.
    /// Spine and chest tip back 3 degrees together and the head takes 2 of them back, so the face
    /// stays nearly level.
    /// </summary>
    public static AnimationClip Idle() => new ClipBuilder("idle", true)
        .Key(0, [B("Spine"), B("Head")])
        .Key(0.6f, Up(-0.004f), [B("Spine", x: 2, z: 1), B("Chest", x: 1), B("Head", x: -2, y: 5, z: -2), .. Both("UpperArm", z: 3)])
        .Key(1.2f, [B("Spine"), B("Head", y: 0)])
        .Key(1.8f, Up(-0.004f), [B("Spine", x: 2, z: -1), B("Chest", x: 1), B("Head", x: -2, y: -5, z: 2), .. Both("UpperArm", z: 3)])
        .Close(2.4f).Build();

    /// <summary>
    /// A crouch, then two hops with the arms thrown up. The arms hang 50 degrees below level in the
    /// bind pose, so z: 125 brings the left one to 75 degrees above level.
    /// </summary>
    public static AnimationClip Happy()
    {
        (string, Vector3)[] arms = [.. Both("UpperArm", z: 125), .. Both("LowerArm", z: 20)];
        // In the bent-leg keys the thigh, shin and foot angles add up to zero (25 - 45 + 20, 20 -
        // 38 + 18, 12 - 22 + 10), which keeps the soles level. Change one and the others must
        // follow.
        return new ClipBuilder("happy", false)
            .Key(0)
            .Key(0.25f, Up(-0.04f), [.. Both("UpperLeg", x: 25), .. Both("LowerLeg", x: -45), .. Both("Foot", x: 20), B("Spine", x: -6)])
            .Key(0.5f, Up(0.09f), [.. arms, B("Head", x: 8)])
            .Key(0.75f, Up(-0.03f), [.. arms, .. Both("UpperLeg", x: 20), .. Both("LowerLeg", x: -38), .. Both("Foot", x: 18)])
            .Key(1.0f, Up(0.09f), [.. arms, B("Head", x: 8), B("Chest", z: 5)])
            .Key(1.3f, Up(-0.02f), [.. Both("UpperArm", z: 60), .. Both("UpperLeg", x: 12), .. Both("LowerLeg", x: -22), .. Both("Foot", x: 10)])
            .Close(1.8f).Build();
    }

    /// <summary>
    /// Raised fists, a shaking head and a stamping right foot. The upper arm's 55 and the forearm's
    /// 75 degrees add up to 130 from hanging, so the fists point forward and up.
    /// </summary>
    public static AnimationClip Angry()
    {
        (string, Vector3)[] fists = [.. Both("UpperArm", x: 55, z: -8), .. Both("LowerArm", x: 75), B("Spine", x: -5)];
        // The right leg lifts at 0.5 and 0.9, where the thigh's 30 and the shin's -30 cancel and
        // leave the shin upright; the hips sink a little lower on the keys that follow, which
        // gives the stamp its weight.
        return new ClipBuilder("angry", false)
            .Key(0)
            .Key(0.3f, [.. fists, B("Head", y: 12, x: 6)])
            .Key(0.5f, Up(-0.02f), [.. fists, B("Head", y: -12, x: 6), B("UpperLeg.R", x: 30), B("LowerLeg.R", x: -30)])
            .Key(0.7f, Up(-0.03f), [.. fists, B("Head", y: 12, x: 6), B("Chest", x: -4)])
            .Key(0.9f, Up(-0.02f), [.. fists, B("Head", y: -12, x: 6), B("UpperLeg.R", x: 30), B("LowerLeg.R", x: -30)])
            .Key(1.1f, Up(-0.03f), [.. fists, B("Head", y: 8, x: 6)])
            .Key(1.4f, [B("Head", x: 4)])
            .Close(1.7f).Build();
    }

    public static AnimationClip Wave()
    {
        // The upper arm out to the side just above the shoulder, the forearm up and swinging outwards: the hand
        // waves beside the head, never behind it.
        (string, Vector3)[] raised(float swing) => [B("UpperArm.R", z: -82, x: 15), B("LowerArm.R", z: swing, x: 10), B("Spine", z: 3), B("Head", z: 5, y: -4)];
        // Leaving out the small x tilt, z: -82 holds the right upper arm 32 degrees above level.
        // The forearm then swings between 28 degrees outside upright (-30) and 7 degrees inside it
        // (-65).
        return new ClipBuilder("wave", false)
            .Key(0)
            .Key(0.35f, raised(-50))
            .Key(0.6f, raised(-30))
            .Key(0.85f, raised(-65))
            .Key(1.1f, raised(-30))
            .Key(1.35f, raised(-65))
            .Key(1.6f, raised(-45))
            .Close(2.0f).Build();
    }

    /// <summary>
    /// Both poses hold the arms forward; the larger y angles of the shut pose turn the forearms
    /// inwards until the hands meet.
    /// </summary>
    public static AnimationClip Clap()
    {
        (string, Vector3)[] open = [.. Both("UpperArm", x: 55, z: 10), .. Both("LowerArm", x: 40, y: 30)];
        (string, Vector3)[] shut = [.. Both("UpperArm", x: 58, z: 2, y: 22), .. Both("LowerArm", x: 45, y: 55)];
        // The builder stays in a variable because the loop adds keys to it and drops what Key
        // returns, so this relies on Key changing the builder itself.
        var b = new ClipBuilder("clap", false).Key(0).Key(0.25f, open);
        // Claps fall at 0.4, 0.7, 1.0 and 1.3, each opened again 0.15 later. The last open key is
        // at 1.45, before the close at 1.8; with six claps it would land at 2.05, past the end.
        for (var i = 0; i < 4; i++) b.Key(0.4f + i * 0.3f, Up(-0.01f), [.. shut, B("Head", x: -3)]).Key(0.55f + i * 0.3f, open);
        return b.Close(1.8f).Build();
    }

    /// <summary>
    /// The same pose at 0.5 and 1.2 holds the bow for 0.7 seconds. Spine and chest lean 30 degrees
    /// forward in all, and the arms' 28 degrees nearly undo that, so they hang almost straight
    /// down.
    /// </summary>
    public static AnimationClip Bow() => new ClipBuilder("bow", false)
        .Key(0)
        .Key(0.5f, [B("Spine", x: -18), B("Chest", x: -12), B("Head", x: 8), .. Both("UpperArm", x: 28, z: 4)])
        .Key(1.2f, [B("Spine", x: -18), B("Chest", x: -12), B("Head", x: 8), .. Both("UpperArm", x: 28, z: 4)])
        .Close(1.8f).Build();

    /// <summary>
    /// The arm is set with Aim, whose numbers read as a direction: the upper arm goes out to the
    /// right (-X) and forward, the forearm up and back in towards the head.
    /// </summary>
    public static AnimationClip Salute()
    {
        (string, Vector3)[] up = [Aim("UpperArm.R", -0.85f, 0.15f, -0.5f), Aim("LowerArm.R", 0.3f, 0.9f, -0.35f), B("Head", x: -3, z: -4), B("Spine", x: 2)];
        // Using the pose at both 0.35 and 1.3 holds the salute still between them.
        return new ClipBuilder("salute", false).Key(0).Key(0.35f, up).Key(1.3f, up).Close(1.8f).Build();
    }

    /// <summary>
    /// From 50 degrees below level, z: 140 brings the arms straight up. The feet turn back by the
    /// same 16 degrees as the thighs spread, so the soles stay level.
    /// </summary>
    public static AnimationClip JumpingJacks()
    {
        (string, Vector3)[] open = [.. Both("UpperArm", z: 140), .. Both("LowerArm", z: 10), .. Both("UpperLeg", z: 16), .. Both("Foot", z: -16)];
        // Two hops fill each one-second cycle: legs apart on the first, arms lowered on the
        // second, with a shallow knee bend between them.
        return new ClipBuilder("jumpingjacks", true)
            .Key(0, Up(-0.015f), [.. Both("UpperLeg", x: 10), .. Both("LowerLeg", x: -18)])
            .Key(0.25f, Up(0.06f), open)
            .Key(0.5f, Up(-0.015f), [.. open, .. Both("UpperLeg", x: 10), .. Both("LowerLeg", x: -18)])
            .Key(0.75f, Up(0.06f), [.. Both("UpperArm", z: 20)])
            .Close(1.0f).Build();
    }

    /// <summary>Two beats a second: a deep bounce on bent knees with one fist pumping forward and the chest
    /// twisting after it, then up again; the other side on the next beat.</summary>
    public static AnimationClip HipHop()
    {
        (string, Vector3)[] down = [.. Both("UpperLeg", x: 38, z: 6), .. Both("LowerLeg", x: -70), .. Both("Foot", x: 32), B("Spine", x: -10), B("Head", x: 10)];
        (string, Vector3)[] pumpL = [B("UpperArm.L", x: 85, z: 10), B("LowerArm.L", x: 75), B("UpperArm.R", x: -25, z: -8), B("LowerArm.R", x: 40), B("Chest", y: -22)];
        (string, Vector3)[] pumpR = [B("UpperArm.R", x: 85, z: -10), B("LowerArm.R", x: 75), B("UpperArm.L", x: -25, z: 8), B("LowerArm.L", x: 40), B("Chest", y: 22)];
        (string, Vector3)[] up = [.. Both("UpperArm", x: 30, z: 18), .. Both("LowerArm", x: 60), B("Head", x: -6)];
        // The hip drop matches the bend: a thigh of 0.2 at 38 degrees and a shin of about 0.195 at
        // 32 lose roughly 0.07 in height, so the feet stay on the ground. A deeper bend needs a
        // larger drop.
        return new ClipBuilder("hiphopdancing", true)
            .Key(0, Up(-0.07f), [.. down, .. pumpL])
            .Key(0.25f, Up(0.01f), up)
            .Key(0.5f, Up(-0.07f), [.. down, .. pumpR])
            .Key(0.75f, Up(0.01f), up)
            .Close(1.0f).Build();
    }

    /// <summary>
    /// Steps from side to side with one arm flung overhead. The right pose mirrors the left: swap
    /// .L and .R, keep x, and negate y and z. An edit to one side needs the same edit on the other.
    /// </summary>
    public static AnimationClip HipHop3()
    {
        (string, Vector3)[] left = [B("UpperLeg.L", z: 14), B("UpperLeg.R", x: 25), B("LowerLeg.R", x: -45), B("UpperArm.L", z: 150), B("LowerArm.L", z: 30), B("Hips", z: 6), B("Chest", z: -8, y: 10)];
        (string, Vector3)[] right = [B("UpperLeg.R", z: -14), B("UpperLeg.L", x: 25), B("LowerLeg.L", x: -45), B("UpperArm.R", z: -150), B("LowerArm.R", z: -30), B("Hips", z: -6), B("Chest", z: 8, y: -10)];
        // The hips' sideways step changes sign together with the pose, so the weight goes over the
        // leg that is spread outwards.
        return new ClipBuilder("hiphopdancing3", true)
            .Key(0, new Vector3(0.05f, -0.02f, 0), left)
            .Key(0.3f, Up(0.02f), [.. Both("UpperArm", x: 60), .. Both("LowerArm", x: 60)])
            .Key(0.6f, new Vector3(-0.05f, -0.02f, 0), right)
            .Key(0.9f, Up(0.02f), [.. Both("UpperArm", x: 60), .. Both("LowerArm", x: 60)])
            .Close(1.2f).Build();
    }

    /// <summary>
    /// One move each half second: right arm forward, left arm forward, forearms folded inwards,
    /// arms raised, hands down by the hips, a hip swing to each side, and a small hop before the
    /// close.
    /// </summary>
    public static AnimationClip Macarena()
    {
        // Used as it is and negated on alternate beats, so the hips shift 0.02 to the left (+X)
        // and then as far to the right.
        var sway = new Vector3(0.02f, 0, 0);
        return new ClipBuilder("macarenadance", true)
            .Key(0, [B("Hips", y: 0)])
            .Key(0.5f, sway, [B("UpperArm.R", x: 85, z: -25), B("LowerArm.R", x: 5), B("Hips", z: 4)])
            .Key(1.0f, -sway, [B("UpperArm.R", x: 85, z: -25), B("UpperArm.L", x: 85, z: 25), B("LowerArm.L", x: 5), B("Hips", z: -4)])
            .Key(1.5f, sway, [B("UpperArm.R", x: 85, z: -25, y: 0), B("UpperArm.L", x: 85, z: 25), B("LowerArm.R", y: -80), B("LowerArm.L", y: 80), B("Hips", z: 4)])
            .Key(2.0f, -sway, [B("UpperArm.R", z: -120, x: 20), B("LowerArm.R", z: -110), B("UpperArm.L", z: 120, x: 20), B("LowerArm.L", z: 110), B("Hips", z: -4)])
            .Key(2.5f, sway, [B("UpperArm.R", z: 5, x: -20), B("LowerArm.R", x: 60, z: 40), B("UpperArm.L", z: -5, x: -20), B("LowerArm.L", x: 60, z: -40), B("Hips", z: 6, y: 15)])
            .Key(3.0f, -sway, [B("UpperArm.R", z: 5, x: -20), B("LowerArm.R", x: 60, z: 40), B("UpperArm.L", z: -5, x: -20), B("LowerArm.L", x: 60, z: -40), B("Hips", z: -6, y: -15)])
            .Key(3.5f, Up(0.04f), [.. Both("UpperArm", z: 40), B("Head", x: 6)])
            .Close(4.0f).Build();
    }

    /// <summary>Hips swaying wide from side to side over one bent knee and then the other, arms up in a V with
    /// the hands flicking, the chest leaning against the hips.</summary>
    public static AnimationClip Samba()
    {
        (string, Vector3)[] arms(float flick) => [.. Both("UpperArm", z: 105, x: 15), .. Both("LowerArm", z: flick, x: 20)];
        // The chest turns against the hips by nearly the same angles (14 against -12, 16 against
        // -14), so the shoulders and face stay close to the front while the hips swing. The bent
        // leg's 30 - 55 + 25 adds up to zero and keeps that foot level.
        return new ClipBuilder("sambadancing", true)
            .Key(0, new Vector3(0.045f, -0.04f, 0), [.. arms(30), B("Hips", z: 14, y: 16), B("Chest", z: -12, y: -14), B("UpperLeg.R", x: 30), B("LowerLeg.R", x: -55), B("Foot.R", x: 25), B("Head", z: 8)])
            .Key(0.4f, Up(-0.01f), [.. arms(-10), B("Hips", y: 0)])
            .Key(0.8f, new Vector3(-0.045f, -0.04f, 0), [.. arms(30), B("Hips", z: -14, y: -16), B("Chest", z: 12, y: 14), B("UpperLeg.L", x: 30), B("LowerLeg.L", x: -55), B("Foot.L", x: 25), B("Head", z: -8)])
            .Key(1.2f, Up(-0.01f), [.. arms(-10), B("Hips", y: 0)])
            .Close(1.6f).Build();
    }

    /// <summary>
    /// A hug for two avatars standing side by side: "hug_main" on the left turns towards its partner on the right
    /// (towards +X) and "hug_respond" towards the left, each stepping in; arms open wide, then close around the
    /// other. The turn stays partial, so each face still shows from the front.
    /// </summary>
    public static AnimationClip Hug(string name, float toward)
    {
        // The responding partner runs each key after the start a quarter second later, so it seems
        // to answer the hug; its clip ends at 3.05 instead of 2.8.
        var delay = toward > 0 ? 0f : 0.25f;
        (string, Vector3)[] turn = [B("Hips", y: -toward * 50), B("Head", y: toward * 6)];
        (string, Vector3)[] open = [.. turn, .. Both("UpperArm", x: 70, z: 60), .. Both("LowerArm", x: 20), B("Head", x: -4)];
        // Leaning in, cheek to cheek, the arms around the other's shoulders.
        (string, Vector3)[] wrap = [.. turn, .. Both("UpperArm", x: 78, z: 38, y: 20), .. Both("LowerArm", x: 10, y: 55), B("Spine", x: -6, z: -toward * 7),
            B("Head", z: -toward * 12, x: 3)];
        // The sign of toward picks the side, and its size would scale the step and the turns too,
        // so callers pass 1 or -1.
        var step = new Vector3(toward * 0.09f, -0.01f, -0.01f);
        // Half the step goes with the open arms and the full step with the embrace; on the way out
        // the half step returns before the close. The two chest turns rock the pair while they
        // hold.
        return new ClipBuilder(name, false)
            .Key(0)
            .Key(0.4f + delay, step * 0.5f, open)
            .Key(0.9f + delay, step, wrap)
            .Key(1.4f + delay, step, [.. wrap, B("Chest", y: 6)])
            .Key(1.9f + delay, step, [.. wrap, B("Chest", y: -6)])
            .Key(2.3f + delay, step * 0.5f, open)
            .Close(2.8f + delay).Build();
    }

    /// <summary>
    /// A heavy stance with the arms held wide and the trunk tipped back, so the chest sticks out.
    /// </summary>
    public static AnimationClip OrcIdle()
    {
        (string, Vector3)[] swagger = [.. Both("UpperArm", z: 22, x: -8), .. Both("LowerArm", x: 30, y: 40), B("Spine", x: 6), B("Head", x: 8)];
        // The chest turns 8, 0, -8, 0 at even steps of 0.6, so the way back to the first key at
        // 2.4 takes as long as the other steps.
        return new ClipBuilder("orcidle", true)
            .Key(0, [.. swagger, B("Chest", y: 8)])
            .Key(0.6f, Up(-0.01f), [.. swagger, B("Chest", y: 0, x: 3)])
            .Key(1.2f, [.. swagger, B("Chest", y: -8)])
            .Key(1.8f, Up(-0.01f), [.. swagger, B("Chest", y: 0, x: 3)])
            .Close(2.4f).Build();
    }

    /// <summary>Holding a prop up in the right hand before the chest (a balloon's string, an umbrella's shaft).</summary>
    public static AnimationClip PropHold()
    {
        (string, Vector3)[] hold = [B("UpperArm.R", x: 40, z: 8), B("LowerArm.R", x: 55, y: -20)];
        // The right arm has the same angles in both keys, so the prop moves only with the slight
        // sway of the body. Upper arm and forearm add up to 95 degrees from hanging, which holds
        // the forearm about level.
        return new ClipBuilder("prop_hold", true)
            .Key(0, hold)
            .Key(1.2f, Up(-0.004f), [.. hold, B("Spine", x: 2), B("Head", y: 5, z: -2), B("UpperArm.L", z: 3)])
            .Close(2.4f).Build();
    }

    /// <summary>An invitation to interact: a little hop and a two-handed beckoning wave.</summary>
    public static AnimationClip Interaction()
    {
        (string, Vector3)[] hi(float s) => [B("UpperArm.L", z: 120), B("LowerArm.L", z: 25 + s), B("UpperArm.R", z: -120), B("LowerArm.R", z: -25 - s), B("Head", z: s * 0.3f)];
        // The value given to hi bends both forearms in mirror image: -30 gives 25 - 30 = -5
        // degrees, opening them, and 20 gives 45, drawing them in. The head tilts by 0.3 of it,
        // between -9 and 6 degrees.
        return new ClipBuilder("interaction", false)
            .Key(0)
            .Key(0.3f, Up(0.05f), hi(0))
            .Key(0.6f, Up(0), hi(-30))
            .Key(0.9f, Up(0.05f), hi(20))
            .Key(1.2f, Up(0), hi(-30))
            .Close(1.7f).Build();
    }

    /// <summary>
    /// A blow to the head: head, neck and spine tip back by 48 degrees in all while the hips slide
    /// back (+Z). It strikes within 0.12 seconds and recovers over the rest of 0.9, so the hit
    /// looks sharp.
    /// </summary>
    public static AnimationClip CollideHead() => new ClipBuilder("collideHead", false)
        .Key(0)
        .Key(0.12f, new Vector3(0, 0, 0.04f), [B("Head", x: 28), B("Neck", x: 10), B("Spine", x: 10), .. Both("UpperArm", z: 40, x: -20)])
        .Key(0.45f, new Vector3(0, 0, 0.03f), [B("Head", x: 12), B("Spine", x: 5), .. Both("UpperArm", z: 20)])
        .Close(0.9f).Build();

    /// <summary>
    /// A blow to the body folds the trunk forward instead, with negative x on spine and chest,
    /// while the hips go back and down and the arms swing forward. The timing matches CollideHead.
    /// </summary>
    public static AnimationClip CollideUpperBody() => new ClipBuilder("collideUpperBody", false)
        .Key(0)
        .Key(0.12f, new Vector3(0, -0.02f, 0.05f), [B("Spine", x: -22), B("Chest", x: -10), B("Head", x: 10), .. Both("UpperArm", x: 50, z: 10), .. Both("UpperLeg", x: 15), .. Both("LowerLeg", x: -25)])
        .Key(0.45f, new Vector3(0, 0, 0.03f), [B("Spine", x: -8), .. Both("UpperArm", x: 20)])
        .Close(0.9f).Build();
}
