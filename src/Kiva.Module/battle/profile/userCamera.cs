using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Battle.Profile;

/// <summary>
/// Brings a second camera (the object "userCamera") onto the main camera: each frame it moves a share of the way
/// there and turns towards it, and once it stands there, turned alike, it switches itself off.
/// </summary>
[TemplateComponent]
public sealed class userCamera : Behaviour
{
    public const string MainCameraName = "MainCamera";
    public const string FollowerName = "userCamera";

    public float moveSpeed = 1f;
    public float rotateSpeed = 10f;

    private Transform? _main;
    private Transform? _follower;

    protected override void Start()
    {
        _main = GameObject.Find(MainCameraName)?.Transform;
        _follower = GameObject.Find(FollowerName)?.Transform;
    }

    protected override void Update()
    {
        if (_main is null || _follower is null || !_follower.GameObject.ActiveSelf) return;
        var d = Vector3.Distance(_follower.Position, _main.Position);
        var target = MathX.LookRotation(_main.Position - _follower.Position) * _main.Rotation;
        var remaining = RemainingDegrees(target * Quaternion.Inverse(_follower.Rotation));
        if (d < 0.001f && remaining < 0.01f)
        {
            _follower.GameObject.SetActive(false);
            return;
        }
        _follower.Position = Vector3.Lerp(_follower.Position, _main.Position, Math.Clamp(moveSpeed * Time.DeltaTime, 0f, 1f));
        _follower.Rotation = Quaternion.Slerp(_follower.Rotation, target, TurnFraction(rotateSpeed * Time.DeltaTime, remaining));
    }

    /// <summary>
    /// How far a rotation turns, as the length of its Euler angles; each angle counts by its nearer way round, so a
    /// turn a hair short of none (359.99 degrees) reads as almost nothing rather than almost a whole turn.
    /// </summary>
    public static float RemainingDegrees(Quaternion turn)
    {
        var e = MathX.ToEuler(turn);
        static float Near(float degrees) => degrees > 180f ? 360f - degrees : degrees;
        return new Vector3(Near(e.X), Near(e.Y), Near(e.Z)).Length();
    }

    /// <summary>The share of the remaining turn made this frame; with nothing left to turn it is the whole of it.</summary>
    public static float TurnFraction(float step, float remainingDegrees) =>
        remainingDegrees > 1e-6f ? Math.Clamp(step / remainingDegrees, 0f, 1f) : 1f;
}
