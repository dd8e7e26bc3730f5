using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;

namespace Battle.Fight;

/// <summary>
/// A thrown prop: a body launched by one impulse under the battle's gravity, spinning, trailed, gone 5 s after
/// its launch. It hurts at most one fighter once, never its thrower; meeting another prop only clashes.
/// </summary>
[TemplateComponent]
public sealed class BattleGumloController : Behaviour
{
    public const string GumloTag = "Gumlo";
    public const float LifeSeconds = 5f;
    public const float SpinRadians = 20f;

    /// <summary>The prop id this template belongs to; passed on as the hit's prop id.</summary>
    public long id;

    /// <summary>The trail, shown from the launch.</summary>
    public GameObject? _trail;

    public long _throllerUid;
    public bool _isCollided;

    /// <summary>Launches <paramref name="gumlo"/> (this projectile's object) with <paramref name="force"/> as an impulse.</summary>
    public void DoThrow(GameObject gumlo, Vector3 force, long uid)
    {
        _throllerUid = uid;
        if (gumlo.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            body.AddForce(force, ForceMode.Impulse);
            body.AngularVelocity = InsideUnitSphere() * SpinRadians;
        }
        BattleAudioController.Play(a => a._throwAudio);
        _trail?.SetActive(true);
        EngineObject.Destroy(gumlo, LifeSeconds);
    }

    public void Destroy() => EngineObject.Destroy(GameObject);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isCollided) return;
        var other = collision.GameObject;
        if (other.Tag == GumloTag) BattleAudioController.Play(a => a._collideGumloAudio);
        if (!FighterZones.IsZone(other.Tag)) return;
        var fighter = other.GetComponentInParent<BattleAvatarController>(includeInactive: true);
        if (fighter is null)
        {
            Debugger.Log("碰撞到了但没获取到 BattleAvatarController");
            return;
        }
        if (fighter.uid == 0)
        {
            Debugger.Log("碰撞 BattleAvatarController 没有取到 uid");
            return;
        }
        if (fighter.uid == _throllerUid)
        {
            Debugger.Log("自己的球碰撞到自己，不扣血");
            return;
        }
        _isCollided = true;
        fighter.OnCollideAvatar(other.Tag, id);
    }

    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(RandomX.Range(-1f, 1f), RandomX.Range(-1f, 1f), RandomX.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
