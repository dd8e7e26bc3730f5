using Kiva.Engine;

namespace Kiva.Module.Tests.battle.fight;

/// <summary>Notes the tags of what its object's collider began to touch, in order.</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Tags { get; } = [];

    protected override void OnCollisionEnter(Collision collision) => Tags.Add(collision.GameObject.Tag);
}
