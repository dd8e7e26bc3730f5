/*
 * Turns the first finger's drag into a slingshot aim: pulling back from the start point aims the
 * opposite way. Update routes the touch phases; each move recomputes strength and direction in the
 * shared touch fields, poses the left fighter and sends the aim. Lifting the finger sends an
 * attack or drops the aim. The throw itself is played only when the server's echo reaches
 * OnOperations.
 */
using System.Numerics;
using Kiva.Engine;
using Message;
using Message.Requests;

namespace Battle.Fight;

public sealed partial class BattleController
{
    /// <summary>The direction sent when the drag points further than <see cref="maxThrowAngle"/> from +x: 45°, not the limit.</summary>
    private const float Diagonal = 0.70710677f;

    /// <summary>
    /// In degrees. A 60° drag whose x rounds to 0.49999997 measures about 60.000002° and must still
    /// pass.
    /// </summary>
    private const double AngleTolerance = 1e-3;

    /// <summary>Near the camera's near plane, so the drag line is in front of everything and not clipped.</summary>
    private const float LineDepthOverNear = 0.01f;

    protected override void Update()
    {
        if (!isGameBegining || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                OnTouchStart(touch.Position);
                break;
            case TouchPhase.Moved:
                Debugger.Log("Touch moved to position: " + touch.Position);
                OnTouchMove(touch.Position);
                break;
            case TouchPhase.Ended:
                Debugger.Log("Touch ended at position: " + touch.Position);
                OnTouchEnd(touch.Position);
                break;
        }
    }

    public void OnTouchStart(Vector2 position)
    {
        Debugger.Log("Touch began at position: " + position);
        _touchStartPoint = _touchEndPoint = position;
        _isTouching = true;
    }

    private void OnTouchMove(Vector2 position)
    {
        // A finger put down before the battle was running had its Began skipped, so its moves
        // count for nothing until it is lifted and put down again.
        if (!_isTouching) return;
        if (_lineRenderer is not null) _lineRenderer.Enabled = true;
        _touchEndPoint = position;
        Debugger.Log("触摸中----");
        // Start minus end, so a drag from (500, 400) to (300, 400) gives (200, 0): pulled left,
        // thrown right.
        var d = _touchStartPoint - _touchEndPoint;
        _touchDistance = d.Length();
        _touchDirection = _touchDistance > 0.00001f ? d / _touchDistance : Vector2.Zero;
        // A longer pull counts as the maximum, and the end point moves back along the same line:
        // with 300, a pull of 450 is drawn and sent as 300.
        if (_touchDistance > _maxTouchDistance)
        {
            _touchDistance = _maxTouchDistance;
            _touchEndPoint = _touchStartPoint - _touchDirection * _maxTouchDistance;
        }
        // Drawn before the angle is limited, so the line follows the finger even where the
        // direction sent is the diagonal.
        DrawLine();
        _touchDirection = LimitAngle(_touchDirection, maxThrowAngle);
        Debugger.Log("_touchDirection" + _touchDirection);
        // With the default distances an attack's strength lies above 120 / 60 = 2 and reaches at
        // most 300 / 60 = 5.
        _touchVelocity = _touchDistance / 60;
        Debugger.Log("_touchVelocity --- " + _touchVelocity);
        var direction = new Vector3(_touchDirection, 0);
        OnThrowAiming(Side.Left, _touchVelocity, direction);
        Send(nameof(GumloBattleMessageId.PlayerAimingRequest), BattleRequests.Aim(leftUid, clientSeqId, LeftPropId, _touchVelocity, _touchDirection));
        clientSeqId += 1;
    }

    private void OnTouchEnd(Vector2 position)
    {
        if (!_isTouching) return;
        _touchEndPoint = position;
        if (_lineRenderer is not null) _lineRenderer.Enabled = false;
        Debugger.Log("触摸结束----- 播放抛出动作");
        var panel = avatarLeft?.gumloInfo;
        // While the prop's remaining duration is not zero, a release only drops the aim, however
        // long the pull.
        if (panel is { remaingDuration: not 0 }) DropAim();
        else if (_touchDistance > _minTouchDistance && panel?.currentGumloData is not null)
        {
            Debugger.Log("触摸结束---force");
            Debugger.Log("力度----" + _touchVelocity + " " + _touchDirection);
            // Strength and direction are those of the last move; the release position is not
            // measured. A tap without a move still has distance 0 and ends in the other branch.
            Send(nameof(GumloBattleMessageId.PlayerAttackRequest), BattleRequests.Attack(leftUid, clientSeqId, LeftPropId, _touchVelocity, _touchDirection));
        }
        else
        {
            Debugger.Log("触摸结束---destroy");
            DropAim();
        }
        _isTouching = false;
        _touchDistance = 0;
        _touchVelocity = 0;
        // Advances whether the aim was thrown or dropped, and only after the request has used the
        // current number.
        clientSeqId += 1;
    }

    /// <summary>
    /// A direction further than <paramref name="limit"/> degrees from +x becomes the 45° diagonal on its side of the
    /// x axis; peers read the same rule, so it is kept as it is.
    /// </summary>
    public static Vector2 LimitAngle(Vector2 direction, float limit)
    {
        // Zero has x = 0, which would measure as 90° and turn into a diagonal throw.
        if (direction == Vector2.Zero) return direction;
        // A drag at the limit itself passes: its cosine may be a rounding off the limit's.
        var angle = Math.Acos(Math.Clamp(direction.X, -1.0, 1.0)) * 180.0 / Math.PI;
        if (angle <= limit + AngleTolerance) return direction;
        // With a limit of 60, straight down (0, -1) is 90° off and becomes (0.707, -0.707);
        // straight back (-1, 0) has y = 0 and goes to the upper diagonal.
        return new Vector2(Diagonal, direction.Y >= 0 ? Diagonal : -Diagonal);
    }

    private long LeftPropId => avatarLeft?.gumloInfo?.currentGumloData?.PropId ?? 0;

    private void DropAim()
    {
        OnThrowAiming(Side.Left, 0, Vector3.Zero);
        Send(nameof(GumloBattleMessageId.PlayerAimingRequest), BattleRequests.DroppedAim(leftUid, clientSeqId, LeftPropId));
    }

    private void DrawLine()
    {
        var camera = _mainCamera ?? Camera.Main;
        if (_lineRenderer is null || camera is null) return;
        var depth = camera.NearClipPlane + LineDepthOverNear;
        _lineRenderer.PositionCount = 2;
        _lineRenderer.SetPosition(0, camera.ScreenToWorldPoint(new Vector3(_touchStartPoint, depth)));
        _lineRenderer.SetPosition(1, camera.ScreenToWorldPoint(new Vector3(_touchEndPoint, depth)));
    }
}
