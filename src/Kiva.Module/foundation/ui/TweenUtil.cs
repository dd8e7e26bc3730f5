/*
 * Wraps the engine's tween calls for transforms, cameras, materials, texts and a few other targets
 * in one shape: check the target, create the tween, then pass it to Finish for the ease and the
 * callback. The class keeps no state and returns no tween, so a caller can follow one only through
 * the action and cannot stop it from here. Two calls on the same target start two tweens; nothing
 * here ends the earlier one. Because a missing target skips the action too, a sequence chained
 * through actions stops at that step.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Text = Kiva.Engine.UI.Text;

namespace KeshULib;

/// <summary>
/// One-call tweens: each starts one linear tween from the current value and runs the action, when given, at
/// its end. An empty (or destroyed) target starts nothing and calls nothing, except for <see cref="LocalMove"/>,
/// <see cref="Group"/> and <see cref="Scales"/>, whose callers must pass a target. Durations are seconds.
/// </summary>
public static class TweenUtil
{
    /// <summary>
    /// Sets up a tween its caller has just created; a null action is handed on as it is. It returns
    /// nothing, so the methods that also set loops keep their own reference to the tween.
    /// </summary>
    private static void Finish(Tween tween, Action? action) => tween.SetEase(Ease.Linear).OnComplete(action);

    /// <summary>The tint of a sprite renderer, always over two seconds.</summary>
    public static void DoColor(SpriteRenderer? renderer, Color color, Action? action)
    {
        if (!renderer.Alive()) return;
        Finish(renderer!.TweenColor(color, 2f), action);
    }

    /// <summary>
    /// The position is an end point in world space; BlendMove is the variant that takes an offset.
    /// </summary>
    public static void Move(Transform? transform, Vector3 position, float seconds, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.TweenPosition(position, seconds), action);
    }

    /// <summary>
    /// The end point is relative to the parent, where Move takes a world position.
    /// </summary>
    public static void LocalMove(Transform transform, Vector3 position, float seconds, Action? action) =>
        Finish(transform.TweenLocalPosition(position, seconds), action);

    /// <summary>
    /// Fades the canvas group to the given value. The name has nothing to do with the bool
    /// parameter Group of the shake methods.
    /// </summary>
    public static void Group(CanvasGroup group, float value, float seconds, Action? action) =>
        Finish(group.TweenFade(value, seconds), action);

    /// <summary>With <paramref name="Set"/> the scale loops forever, so the action never runs.</summary>
    public static void Scales(Transform transform, Vector3 scale, float seconds, Action? action, bool Set, LoopType loopType)
    {
        var tween = transform.TweenScale(scale, seconds);
        Finish(tween, action);
        // A count of -1 means no end. The loop type is read only here, so without Set it has no
        // effect and the scale runs once to its end value.
        if (Set) tween.SetLoops(-1, loopType);
    }

    /// <summary>
    /// Shortest turns the nearer way round: an end angle three quarters of a turn ahead is reached
    /// by a quarter turn back. Longer turns therefore cannot be asked for in one call.
    /// </summary>
    public static void Rotations(Transform? transform, Vector3 eulerAngles, float seconds, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.TweenRotation(eulerAngles, seconds, RotateMode.Shortest), action);
    }

    /// <summary>
    /// Takes the nearer way round as Rotations does, but the angles are relative to the parent.
    /// </summary>
    public static void LocalRotations(Transform? transform, Vector3 eulerAngles, float seconds, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.TweenLocalRotation(eulerAngles, seconds, RotateMode.Shortest), action);
    }

    /// <summary>
    /// The end orientation comes as a quaternion, which selects the TweenRotation overload that
    /// needs no rotate mode.
    /// </summary>
    public static void Quaternions(Transform? transform, Quaternion rotation, float seconds, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.TweenRotation(rotation, seconds), action);
    }

    /// <summary>
    /// Same as Quaternions, with the end orientation relative to the parent.
    /// </summary>
    public static void LocalQuaternions(Transform? transform, Quaternion rotation, float seconds, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.TweenLocalRotation(rotation, seconds), action);
    }

    /// <summary>
    /// The point is a value copied at the call, so an object that moves away from it afterwards is
    /// not followed.
    /// </summary>
    public static void Look(Transform? transform, Vector3 point, float seconds, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.TweenLookAt(point, seconds), action);
    }

    /// <summary>
    /// Snapping is fixed to off here, while ShakePos leaves it to the caller. Vibrato and elascity
    /// go to the engine unchecked.
    /// </summary>
    public static void PunchPos(Transform? transform, Vector3 punch, float duration, int vibrato, float elascity, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.PunchPosition(punch, duration, vibrato, elascity, snapping: false), action);
    }

    public static void PunchRot(Transform? transform, Vector3 punch, float duration, int vibrato, float elascity, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.PunchRotation(punch, duration, vibrato, elascity), action);
    }

    public static void PunchScale(Transform? transform, Vector3 punch, float duration, int vibrato, float elascity, Action? action)
    {
        if (!transform.Alive()) return;
        // This binds to the engine's method on the transform and does not recurse: the method
        // around it is a plain static one, not an extension method.
        Finish(transform.PunchScale(punch, duration, vibrato, elascity), action);
    }

    /// <summary><paramref name="Group"/> is the snapping switch here; the shake always fades out.</summary>
    public static void ShakePos(Transform? transform, float duration, float strength, int vibrato, float Randoms, bool Group, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.ShakePosition(duration, strength, vibrato, Randoms, snapping: Group, fadeOut: true), action);
    }

    /// <summary><paramref name="Group"/> is the fade-out switch.</summary>
    public static void ShakeRot(Transform? transform, float duration, float strength, int vibrato, float Randoms, bool Group, Action? action)
    {
        if (!transform.Alive()) return;
        // The single strength is spread over three axes: 0.5 becomes (0.5, 0.5, 0.5).
        Finish(transform.ShakeRotation(duration, new Vector3(strength), vibrato, Randoms, fadeOut: Group), action);
    }

    /// <summary><paramref name="Group"/> is the fade-out switch.</summary>
    public static void ShakeScale(Transform? transform, float duration, float strength, int vibrato, float Randoms, bool Group, Action? action)
    {
        if (!transform.Alive()) return;
        // Strength is equal on the three axes, so the shake has no preferred direction. The call
        // goes to the engine's ShakeScale, not back to this method.
        Finish(transform.ShakeScale(duration, new Vector3(strength), vibrato, Randoms, fadeOut: Group), action);
    }

    /// <summary>
    /// The offset is a distance from the current position, not an end point: from (1, 0, 0) an
    /// offset of (2, 0, 0) ends at (3, 0, 0).
    /// </summary>
    public static void BlendMove(Transform? transform, Vector3 offset, float seconds, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.BlendPositionBy(offset, seconds), action);
    }

    /// <summary>
    /// Like BlendMove, with the offset measured in the parent's space.
    /// </summary>
    public static void BlendLocalMove(Transform? transform, Vector3 offset, float seconds, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.BlendLocalPositionBy(offset, seconds), action);
    }

    /// <summary>
    /// The angles are the amount to turn by, whereas Rotations takes the angles to end at.
    /// </summary>
    public static void BlendRot(Transform? transform, Vector3 eulerAngles, float seconds, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.BlendRotationBy(eulerAngles, seconds), action);
    }

    /// <summary>
    /// The amount to turn by is applied to the rotation relative to the parent.
    /// </summary>
    public static void BlendLocalRot(Transform? transform, Vector3 eulerAngles, float seconds, Action? action)
    {
        if (!transform.Alive()) return;
        Finish(transform.BlendLocalRotationBy(eulerAngles, seconds), action);
    }

    /// <summary>With <paramref name="Set"/> the scale goes back and forth forever, so the action never runs.</summary>
    public static void BlendScale(Transform? transform, Vector3 by, float seconds, Action? action, bool Set)
    {
        if (!transform.Alive()) return;
        var tween = transform.BlendScaleBy(by, seconds);
        Finish(tween, action);
        // Set after Finish on the same tween. The loop type is fixed to Yoyo here, while Scales
        // lets the caller choose; without Set the change runs once and the action follows.
        if (Set) tween.SetLoops(-1, LoopType.Yoyo);
    }

    public static void Aspect(Camera? camera, float value, float seconds, Action? action)
    {
        if (!camera.Alive()) return;
        Finish(camera.TweenAspect(value, seconds), action);
    }

    /// <summary>
    /// Tweens the background colour. The four-argument DoColor overloads differ only in the type of
    /// the target, so a bare null literal does not compile there; pass a typed variable.
    /// </summary>
    public static void DoColor(Camera? camera, Color color, float seconds, Action? action)
    {
        if (!camera.Alive()) return;
        Finish(camera.TweenBackgroundColor(color, seconds), action);
    }

    /// <summary>
    /// The value is handed on as it is, with no comparison to the far plane.
    /// </summary>
    public static void NearClipPlane(Camera? camera, float value, float seconds, Action? action)
    {
        if (!camera.Alive()) return;
        Finish(camera.TweenNearClipPlane(value, seconds), action);
    }

    public static void FarClipPlane(Camera? camera, float value, float seconds, Action? action)
    {
        if (!camera.Alive()) return;
        Finish(camera.TweenFarClipPlane(value, seconds), action);
    }

    /// <summary>
    /// Field of view shapes a perspective camera; OrthoSize is the counterpart for an orthographic
    /// one.
    /// </summary>
    public static void FieldOfView(Camera? camera, float value, float seconds, Action? action)
    {
        if (!camera.Alive()) return;
        Finish(camera.TweenFieldOfView(value, seconds), action);
    }

    public static void OrthoSize(Camera? camera, float value, float seconds, Action? action)
    {
        if (!camera.Alive()) return;
        Finish(camera.TweenOrthographicSize(value, seconds), action);
    }

    public static void PixelRect(Camera? camera, Rect rect, float seconds, Action? action)
    {
        if (!camera.Alive()) return;
        Finish(camera.TweenPixelRect(rect, seconds), action);
    }

    /// <summary>
    /// The method shares its name with its parameter type. In a type position the compiler looks up
    /// types only, so Rect in these signatures still means the type.
    /// </summary>
    public static void Rect(Camera? camera, Rect rect, float seconds, Action? action)
    {
        if (!camera.Alive()) return;
        Finish(camera.TweenRect(rect, seconds), action);
    }

    /// <summary><paramref name="Group"/> is the fade-out switch.</summary>
    public static void ShakePos(Camera? camera, float duration, float strength, int vibrato, float Randoms, bool Group, Action? action)
    {
        if (!camera.Alive()) return;
        // Group differs from the Transform overload, where it switches snapping and the fade-out
        // is always on. Changing the target of a call from a transform to a camera changes what
        // the same argument does.
        Finish(camera.ShakePosition(duration, strength, vibrato, Randoms, fadeOut: Group), action);
    }

    /// <summary>
    /// A material gets a plain null test instead of the Alive check. The tween changes the material
    /// itself, so everything drawn with that same instance changes along.
    /// </summary>
    public static void DoColor(Material? material, Color color, float seconds, Action? action)
    {
        if (material is null) return;
        Finish(material.TweenColor(color, seconds), action);
    }

    /// <summary>
    /// Only the alpha is given, so the caller need not know the material's current colour.
    /// </summary>
    public static void DOFade(Material? material, float alpha, float seconds, Action? action)
    {
        if (material is null) return;
        Finish(material.TweenFade(alpha, seconds), action);
    }

    /// <summary>
    /// The offset is the value to end at, not an amount to add as in BlendMove.
    /// </summary>
    public static void DOOffset(Material? material, Vector2 offset, float seconds, Action? action)
    {
        if (material is null) return;
        Finish(material.TweenOffset(offset, seconds), action);
    }

    /// <summary>
    /// Heads for the given colour directly; use BlendableColor when several colour tweens must run
    /// on one text together.
    /// </summary>
    public static void DoColor(Text? text, Color color, float seconds, Action? action)
    {
        if (!text.Alive()) return;
        Finish(text.TweenColor(color, seconds), action);
    }

    /// <summary>
    /// Takes the end alpha alone, for fading a text without restating its colour.
    /// </summary>
    public static void DOFade(Text? text, float alpha, float seconds, Action? action)
    {
        if (!text.Alive()) return;
        Finish(text.TweenFade(alpha, seconds), action);
    }

    /// <summary>Moves the colour by its difference to <paramref name="color"/>, adding to other colour tweens running on the text.</summary>
    public static void BlendableColor(Text? text, Color color, float seconds, Action? action)
    {
        if (!text.Alive()) return;
        Finish(text.BlendColor(color, seconds), action);
    }

    /// <summary>Types <paramref name="content"/> in over the duration, rich-text tags whole, without scrambling.</summary>
    public static void DOText(Text? text, string content, float seconds, Action? action)
    {
        if (!text.Alive()) return;
        Finish(text.TweenText(content, seconds, richText: true), action);
    }
}
