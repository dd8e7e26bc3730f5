using System.Numerics;
using Kiva.Engine;

namespace Logic.UI.HomePage;

/// <summary>Lets taps find a square avatar: a capsule about its body on the avatar layer.</summary>
public static class SquareAvatarPicking
{
    public const float Height = 1.3f;
    public const float Radius = 0.32f;

    public static void MakePickable(GameObject avatar)
    {
        avatar.Layer = Logic.Applications.ModuleLayers.Avatar;
        var body = avatar.AddComponent<CapsuleCollider>();
        body.Radius = Radius;
        body.Height = Height;
        body.Center = new Vector3(0, Height / 2, 0);
    }
}
