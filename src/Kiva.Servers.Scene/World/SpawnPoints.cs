using ProtoMessage;

namespace Kiva.Servers.Scene.World;

/// <summary>Where roles start, and where a role that lost its last balloon goes back to.</summary>
internal static class SpawnPoints
{
    private static readonly (float X, float Z)[] Points = [(0, 0), (2, 0), (-2, 0), (0, 2), (0, -2), (2, 2), (-2, -2), (2, -2)];

    public static int IndexFor(long roleId) => (int)(Math.Abs(roleId) % Points.Length);

    public static Transform At(int index) => new()
    {
        Position = new Vector3 { X = Points[index].X, Y = 0, Z = Points[index].Z },
        Rotation = new Vector3(),
    };
}
