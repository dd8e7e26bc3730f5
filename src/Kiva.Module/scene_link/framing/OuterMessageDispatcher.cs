/*
 * Turns a received frame into a notification for observers. Dispatch checks the length, reads
 * opcode and status from the header, copies the body into a reused stream and looks the opcode up
 * in a static table. The route found there parses the body if it has a message type, logs, and
 * publishes if it has a notification. Because the body stream is shared by all frames of one
 * dispatcher, a second frame must not be dispatched before the first has been parsed.
 */
using System.Globalization;
using Enums;
using Observers;
using ProtoBuf;
using ProtoMessage;

namespace SceneLink.Framing;

/// <summary>
/// The scene link's dispatcher: reads each frame's header, parses the body by opcode and publishes the scene
/// event on the hub. Events about one role are published under the event's name followed by the role id, so
/// that one observer can follow one role.
/// </summary>
public sealed class OuterMessageDispatcher : IMessageDispatcher
{
    /// <summary>
    /// Each opcode may appear once here. The selector given to PublishFor decides whose observers
    /// hear the event: for a balloon attack it is the role attacked, for the others the role in
    /// member 1.
    /// </summary>
    private static readonly Dictionary<int, DispatchRoute> Routes = new()
    {
        [ReplyOpcode.EnterScene] = DispatchRoute.Publish<EnterSceneRes>(NotifactionMessage.EnterSceneCmdMsg, "============>接收到进入到场景"),
        [(int)CmdID.SceneAddRolesRes] = DispatchRoute.Publish<SceneAddRolesRes>(NotifactionMessage.SceneAddRolesResMsg, "============>接受到添加人"),
        [(int)CmdID.SceneRemoveRolesRes] = DispatchRoute.Publish<SceneRemoveRolesRes>(NotifactionMessage.SceneRemoveRolesResMsg, "============>接受到移除角色"),
        [(int)CmdID.SyncMoveCmdRes] = DispatchRoute.PublishFor<SyncMoveCmdRes>(NotifactionMessage.SyncMoveCmdMsg, null, m => m.roleId),
        [(int)CmdID.SyncAvatarIndexRes] = DispatchRoute.Publish<SyncAvatarIndexRes>(NotifactionMessage.UpdateAvatarMsg, "============>同步角色更新指令"),
        [(int)CmdID.SyncBalloonAreaRes] = DispatchRoute.PublishFor<SyncBalloonAreaRes>(NotifactionMessage.SyncGetBalloonMsg,
            "============>接收到同步的进入区域 角色ID:{0}", m => m.roleId),
        [(int)CmdID.SyncBalloonAttackRes] = DispatchRoute.PublishFor<SyncBalloonAttackRes>(NotifactionMessage.SyncAttackedBalloonRMsg,
            "============>接收到同步的攻击返回 被攻击者角色ID:{0}", m => m.enemyRoleId),
        [(int)CmdID.SyncDestroyBalloonsRes] = DispatchRoute.PublishFor<SyncDestroyBalloonsRes>(NotifactionMessage.SyncDestroyBalloonsMsg,
            "============>接收到同步的 销毁所有气球 角色ID:{0}", m => m.roleId),
        [(int)CmdID.SyncGoBackInitedPostionRes] = DispatchRoute.PublishFor<SyncGoBackInitedPositionRes>(NotifactionMessage.SyncGoBackInitedPositionMsg,
            "============>接收到同步的 重置初始位置 角色ID:{0}", m => m.roleId),
        [ReplyOpcode.ExitScene] = DispatchRoute.LogOnly("============>接收到退出场景"),
        [ReplyOpcode.CreateAvatar] = DispatchRoute.LogOnly("============>接收到创建角色指令"),
        [ReplyOpcode.UpdateAvatar] = DispatchRoute.LogOnly("============>接收到更新角色指令"),
        [ReplyOpcode.ServerDisconnect] = DispatchRoute.Warn("============>接收到断开链接请求"),
    };

    /// <summary>The body being decoded; reused for every frame.</summary>
    private readonly MemoryStream recvMS = new();

    public void Dispatch(Session session, MemoryStream stream)
    {
        // GetBuffer returns the backing array without a copy. It can be longer than the frame, so
        // the stream's Length, not the array's, bounds the data.
        var frame = stream.GetBuffer();
        int length = (int)stream.Length;
        if (length < SceneFrame.HeaderSize)
            throw new InvalidDataException($"a frame of {length} bytes is shorter than its header");
        int opcode = SceneFrame.ReadOpcode(frame);
        short status = SceneFrame.ReadStatus(frame);
        // A status other than OK is logged only; the body is still parsed and routed.
        if (status != SceneFrame.StatusOk)
            Debugger.LogError("===================statueCode:{0}", status);

        // A frame that is just a header gives 0, which is valid: a message type then parses with
        // its default values.
        int bodyLength = length - SceneFrame.HeaderSize;
        // The previous parse left the position past the start, so it is rewound for the next
        // reader.
        recvMS.Position = 0;
        // Must come before GetBuffer below, since growing the stream can replace its array. The
        // length also hides bytes left over from a longer earlier body.
        recvMS.SetLength(bodyLength);
        Buffer.BlockCopy(frame, SceneFrame.HeaderSize, recvMS.GetBuffer(), 0, bodyLength);

        // An opcode without a route is ignored.
        if (Routes.TryGetValue(opcode, out var route))
            route.Run(recvMS);
    }

    /// <summary>What one opcode does: parse its body as a message type (or not at all), write its log line and
    /// publish its notification, under a role's own name when the event is about one role.</summary>
    private sealed record DispatchRoute(
        Type? MessageType, string? Log, bool Warning, NotifactionMessage? Notification, Func<object, long>? RoleOf)
    {
        public static DispatchRoute Publish<T>(NotifactionMessage name, string log) => new(typeof(T), log, false, name, null);

        /// <summary>
        /// Wraps the typed selector so routes of different message types fit one table; the cast
        /// holds because Run parses the body as the same T.
        /// </summary>
        public static DispatchRoute PublishFor<T>(NotifactionMessage name, string? log, Func<T, long> roleOf) =>
            new(typeof(T), log, false, name, m => roleOf((T)m));

        public static DispatchRoute LogOnly(string log) => new(null, log, false, null, null);

        public static DispatchRoute Warn(string log) => new(null, log, true, null, null);

        public void Run(MemoryStream body)
        {
            // Routes without a message type leave the body unread.
            object? message = MessageType is null ? null : Serializer.NonGeneric.Deserialize(MessageType, body);
            // Null when there is no message or no selector, which later selects the plain event
            // name.
            long? role = message is null ? null : RoleOf?.Invoke(message);
            if (Log is not null)
            {
                if (Warning)
                    Debugger.LogWarning(Log);
                else
                    Debugger.Log(Log, role);
            }
            if (Notification is not { } name)
                return;
            // Role 42 moving is published as "SyncMoveCmdMsg42". The invariant culture keeps the
            // digits and sign the same on every machine, so observers can build the same name.
            string notificationName = role is { } id ? string.Format(CultureInfo.InvariantCulture, "{0}{1}", name, id) : name.ToString();
            Facade.Instance?.SendNotification(notificationName, message);
        }
    }
}
