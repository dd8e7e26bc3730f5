namespace AvatarModule.Scripts;

/// <summary>A pooled view component, told when it is taken from its pool and when it goes back.</summary>
public interface IControl
{
    void Spawn();

    void UnSpawn();
}
