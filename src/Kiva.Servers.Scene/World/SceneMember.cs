using Kiva.Servers.Scene.Links;
using ProtoMessage;

namespace Kiva.Servers.Scene.World;

/// <summary>A logged-in user: the role the others see, its link, and the scene it is in, if any.</summary>
internal sealed class SceneMember(long roleId, ClientLink link)
{
    public long RoleId { get; } = roleId;

    public ClientLink Link { get; } = link;

    public Role Role { get; } = new() { roleId = roleId };

    public int? SceneId { get; set; }
}
