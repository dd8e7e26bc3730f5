using System.Globalization;
using Kiva.Servers.Scene.Links;
using ProtoMessage;
using SceneLink.Framing;

namespace Kiva.Servers.Scene.World;

/// <summary>
/// The scenes of the logged-in users, by scene id. Every event goes to everyone in the scene, the one who caused
/// it included, except that a newcomer learns the others from its enter reply (the others get an add), a
/// leaver is not told of its own leave, and a mover is not sent its own move. Used on the loop thread only.
/// </summary>
internal sealed class SharedScene
{
    /// <summary>The most balloons a role holds: every role's balloons travel in every enter reply of its scene, so a
    /// role that kept entering areas must not grow them without end.</summary>
    public const int MaxBalloons = 16;

    private readonly Dictionary<long, SceneMember> members = new();
    private readonly Dictionary<int, Dictionary<long, SceneMember>> scenes = new();

    public int MemberCount => members.Count;

    public IReadOnlyCollection<long> RolesIn(int sceneId) =>
        scenes.TryGetValue(sceneId, out var scene) ? scene.Keys.ToArray() : [];

    public SceneMember? Find(long roleId) => members.GetValueOrDefault(roleId);

    /// <summary>Logs a link in as the role. A link already logged in as the same role is closed first: one user,
    /// one link.</summary>
    public SceneMember Join(ClientLink link, long roleId)
    {
        if (members.TryGetValue(roleId, out var earlier))
            earlier.Link.Close(sayGoodbye: true);
        var member = new SceneMember(roleId, link);
        int spawn = SpawnPoints.IndexFor(roleId);
        member.Role.Transform = SpawnPoints.At(spawn);
        members[roleId] = member;
        return member;
    }

    /// <summary>The member's link is gone: it leaves its scene and the server.</summary>
    public void Drop(SceneMember member)
    {
        Leave(member);
        if (members.TryGetValue(member.RoleId, out var current) && ReferenceEquals(current, member))
            members.Remove(member.RoleId);
    }

    public void Handle(SceneMember member, int opcode, ReadOnlySpan<byte> body)
    {
        switch ((CmdID)opcode)
        {
            case CmdID.EnterSceneReq:
                Enter(member, RequestBody.Read<EnterSceneReq>(body));
                break;
            case CmdID.ExitSceneReq:
                var exit = RequestBody.Read<ExitSceneReq>(body);
                Leave(member);
                member.Link.Send(ReplyOpcode.ExitScene, new ExitSceneRes { Seq = exit.Seq });
                break;
            case CmdID.MoveCmdReq:
                Move(member, RequestBody.Read<MoveCmdReq>(body));
                break;
            case CmdID.CreateAvatarCmdReq:
                var create = RequestBody.Read<CreateAvatarCmdReq>(body);
                member.Role.isCreateRole = true;
                member.Role.avatarIndex = create.Index;
                if (create.Transform is not null)
                    member.Role.Transform = KnownShapes.Of(create.Transform);
                member.Link.Send(ReplyOpcode.CreateAvatar, new CreateAvatarCmdRes { Seq = create.Seq });
                ToScene(member, (int)CmdID.SyncAvatarIndexRes, new SyncAvatarIndexRes { roleId = member.RoleId, avatarIndex = create.Index });
                break;
            case CmdID.UpdateAvatarCmdReq:
                var update = RequestBody.Read<UpdateAvatarIndexReq>(body);
                member.Role.avatarIndex = update.avatarIndex;
                member.Link.Send(ReplyOpcode.UpdateAvatar, new UpdateAvatarIndexRes { Seq = update.Seq });
                ToScene(member, (int)CmdID.SyncAvatarIndexRes, new SyncAvatarIndexRes { roleId = member.RoleId, avatarIndex = update.avatarIndex });
                break;
            case CmdID.EnterAreaReq:
                EnterArea(member, RequestBody.Read<EnterAreaReq>(body));
                break;
            case CmdID.BalloonAttackReq:
                Attack(member, RequestBody.Read<BalloonAttackReq>(body));
                break;
            case CmdID.DestroyBalloonsReq:
                if (member.SceneId is null)
                    break;
                member.Role.balloonsTypes = null;
                ToScene(member, (int)CmdID.SyncDestroyBalloonsRes, new SyncDestroyBalloonsRes { roleId = member.RoleId });
                break;
            case CmdID.SwithRoleStateReq:
                var state = RequestBody.Read<SwithRoleStateReq>(body);
                member.Role.State = state.State;
                ToScene(member, (int)CmdID.SyncSwithRoleStateRes, new SyncSwithRoleStateRes { roleId = member.RoleId, State = state.State });
                break;
        }
    }

    private void Enter(SceneMember member, EnterSceneReq request)
    {
        Leave(member);
        if (!scenes.TryGetValue(request.sceneId, out var scene))
            scenes[request.sceneId] = scene = new Dictionary<long, SceneMember>();
        scene[member.RoleId] = member;
        member.SceneId = request.sceneId;

        var reply = new EnterSceneRes { Seq = request.Seq, roomId = request.sceneId.ToString(CultureInfo.InvariantCulture) };
        reply.Roles.AddRange(scene.Values.Select(m => m.Role));
        member.Link.Send(ReplyOpcode.EnterScene, reply);
        var added = new SceneAddRolesRes();
        added.Roles.Add(member.Role);
        ToOthers(member, (int)CmdID.SceneAddRolesRes, added);
    }

    private void Leave(SceneMember member)
    {
        if (member.SceneId is not { } sceneId || !scenes.TryGetValue(sceneId, out var scene))
            return;
        scene.Remove(member.RoleId);
        member.SceneId = null;
        if (scene.Count == 0)
            scenes.Remove(sceneId);
        var removed = ClientLink.Encode(new SceneRemoveRolesRes { roleIds = [member.RoleId] });
        foreach (var other in scene.Values)
            other.Link.SendEncoded((int)CmdID.SceneRemoveRolesRes, removed);
    }

    private void Move(SceneMember member, MoveCmdReq request)
    {
        if (member.SceneId is not { } sceneId)
            return;
        var transform = KnownShapes.Of(request.Transform);
        if (transform is not null)
            member.Role.Transform = transform;
        var move = ClientLink.Encode(new SyncMoveCmdRes { roleId = member.RoleId, moveCmd = KnownShapes.Of(request.moveCmd), Transform = transform });
        foreach (var other in scenes[sceneId].Values)
            if (!ReferenceEquals(other, member))
                other.Link.QueueMove(member.RoleId, move);
    }

    /// <summary>A role that enters an area is given a balloon there, unless its hands are full; the type follows the
    /// area and how many it holds.</summary>
    private void EnterArea(SceneMember member, EnterAreaReq request)
    {
        var held = member.Role.balloonsTypes ?? [];
        if (member.SceneId is null || held.Length >= MaxBalloons)
            return;
        int type = 1 + (int)((uint)(request.Area + held.Length) % 3);
        member.Role.balloonsTypes = [.. held, type];
        ToScene(member, (int)CmdID.SyncBalloonAreaRes, new SyncBalloonAreaRes { roleId = member.RoleId, Area = request.Area, balloonType = type });
    }

    /// <summary>An attack on a role of the same scene pops its newest balloon; a role that loses its last one goes
    /// back to its starting point.</summary>
    private void Attack(SceneMember attacker, BalloonAttackReq request)
    {
        if (attacker.SceneId is not { } sceneId || request.enemyRoleId == attacker.RoleId
            || !scenes[sceneId].TryGetValue(request.enemyRoleId, out var enemy) || enemy.Role.balloonsTypes is not { Length: > 0 } balloons)
            return;
        int popped = balloons[^1];
        enemy.Role.balloonsTypes = balloons.Length == 1 ? null : balloons[..^1];
        ToScene(attacker, (int)CmdID.SyncBalloonAttackRes,
            new SyncBalloonAttackRes { roleId = attacker.RoleId, enemyRoleId = enemy.RoleId, balloonType = popped });
        if (enemy.Role.balloonsTypes is not null)
            return;
        int spawn = SpawnPoints.IndexFor(enemy.RoleId);
        enemy.Role.Transform = SpawnPoints.At(spawn);
        ToScene(enemy, (int)CmdID.SyncGoBackInitedPostionRes, new SyncGoBackInitedPositionRes { roleId = enemy.RoleId, posIndex = spawn });
    }

    private void ToScene(SceneMember member, int opcode, object message)
    {
        if (member.SceneId is not { } sceneId)
            return;
        var body = ClientLink.Encode(message);
        foreach (var other in scenes[sceneId].Values)
            other.Link.SendEncoded(opcode, body);
    }

    private void ToOthers(SceneMember member, int opcode, object message)
    {
        var body = ClientLink.Encode(message);
        foreach (var other in scenes[member.SceneId!.Value].Values)
            if (!ReferenceEquals(other, member))
                other.Link.SendEncoded(opcode, body);
    }
}
