using System.Globalization;
using Kiva.Servers.Scene.World;
using ProtoBuf;
using ProtoMessage;
using SceneLink.Framing;

namespace Kiva.Servers.Scene.Links;

/// <summary>
/// One client's link on the scene server: its login, heartbeats and scene requests, and the frames it is sent.
/// Moves wait in a latest-wins queue when the client's transport is backed up, so that a slow client receives
/// fewer, newer moves instead of an ever longer delay. Used on the loop thread only.
/// </summary>
internal sealed class ClientLink
{
    /// <summary>The server's answer to a login; an opcode the client's dispatcher passes over.</summary>
    public const int LoginReply = -101;

    /// <summary>The server's answer to a heartbeat; passed over by the client's dispatcher too.</summary>
    public const int HeartbeatReply = -3;

    private readonly SceneServer server;
    private readonly OrderedDictionary<long, byte[]> pendingMoves = new();
    private byte order;

    public ClientLink(SceneServer server, ILinkTransport transport, long nowMs)
    {
        this.server = server;
        Transport = transport;
        StartedMs = LastHeardMs = nowMs;
    }

    public ILinkTransport Transport { get; }

    /// <summary>The member this link logged in as; null before the login.</summary>
    public SceneMember? Member { get; private set; }

    public long StartedMs { get; }

    public long LastHeardMs { get; private set; }

    public bool Closed { get; private set; }

    /// <summary>The conversation this link holds; retired when it closes.</summary>
    public uint? Conversation { get; private set; }

    /// <summary>The user its conversation was issued to, once it holds one.</summary>
    public long? IssuedRole { get; private set; }

    /// <summary>Takes one whole message from the client.</summary>
    public void Receive(ReadOnlySpan<byte> message, long nowMs)
    {
        if (Closed)
            return;
        LastHeardMs = nowMs;
        if (message.Length < SceneFrame.HeaderSize)
        {
            server.CountMalformed();
            return;
        }
        int opcode = SceneFrame.ReadOpcode(message);
        var body = message[SceneFrame.HeaderSize..];
        server.Record(new ClientFrame(Transport.Kind, Member?.RoleId, opcode, SceneFrame.ReadOrder(message), SceneFrame.ReadStatus(message), body.ToArray()));
        try
        {
            Handle(opcode, body);
        }
        catch (InvalidDataException)
        {
            server.CountMalformed();
        }
    }

    public void Send(int opcode, object message) => SendEncoded(opcode, Encode(message));

    /// <summary>Sends a body that is already encoded: a broadcast encodes its message once for all receivers.</summary>
    public void SendEncoded(int opcode, byte[] body)
    {
        if (Closed || (server.Silent && Member is not null))
            return;
        Transport.Send(SceneFrame.Build(opcode, NextOrder(), body));
    }

    /// <summary>A frame put together by a test, sent whatever the server's fault modes.</summary>
    public void SendFrame(int opcode, byte[] body, short status)
    {
        if (!Closed)
            Transport.Send(SceneFrame.Build(opcode, NextOrder(), body, status));
    }

    /// <summary>A transport message that need not be a frame at all.</summary>
    public void SendRaw(byte[] message)
    {
        if (!Closed)
            Transport.Send(message);
    }

    /// <summary>Sends a move of <paramref name="roleId"/> now when the transport has room; otherwise keeps it,
    /// replacing an older move of the same role that has not left yet.</summary>
    public void QueueMove(long roleId, byte[] body)
    {
        if (pendingMoves.Count == 0 && Transport.HasRoom)
        {
            SendEncoded((int)CmdID.SyncMoveCmdRes, body);
            return;
        }
        if (pendingMoves.Remove(roleId))
            server.CountSupersededMove();
        pendingMoves.Add(roleId, body);
    }

    /// <summary>Sends the kept moves, oldest first, while the transport has room.</summary>
    public void FlushMoves()
    {
        while (pendingMoves.Count > 0 && Transport.HasRoom && !Closed)
        {
            var body = pendingMoves.GetAt(0).Value;
            pendingMoves.RemoveAt(0);
            SendEncoded((int)CmdID.SyncMoveCmdRes, body);
        }
    }

    public static byte[] Encode(object message)
    {
        using var body = new MemoryStream();
        Serializer.NonGeneric.Serialize(body, message);
        return body.ToArray();
    }

    /// <summary>Ends the link: the client is told with a -4 frame unless it is the one leaving, its role leaves the
    /// scene and its conversation id is retired.</summary>
    public void Close(bool sayGoodbye)
    {
        if (Closed)
            return;
        if (sayGoodbye)
            Transport.Send(SceneFrame.Build(ReplyOpcode.ServerDisconnect, NextOrder(), new DisconnectReq()));
        Closed = true;
        pendingMoves.Clear();
        server.Detach(this);
        Transport.Close();
    }

    private void Handle(int opcode, ReadOnlySpan<byte> body)
    {
        switch (opcode)
        {
            case (int)CmdID.LoginReq:
                Login(RequestBody.Read<LoginReq>(body));
                return;
            case (int)CmdID.DisconnectReq:
                Close(sayGoodbye: false);
                return;
            case (int)CmdID.HeatBeatReq:
                if (Member is not null)
                    Send(HeartbeatReply, new HeartBeatRes());
                return;
            default:
                if (Member is not null)
                    server.Scene.Handle(Member, opcode, body);
                return;
        }
    }

    /// <summary>The login must name the user that its conversation id was issued to: over KCP the id is the
    /// link's own; over a stream it travels in the login's token.</summary>
    private void Login(LoginReq login)
    {
        if (Member is not null || server.IgnoreLogins)
            return;
        long? issuedTo = IssuedRole ?? ClaimFromToken(login.Token);
        if (issuedTo is not { } roleId || !long.TryParse(login.Uid, NumberStyles.None, CultureInfo.InvariantCulture, out var uid) || uid != roleId)
        {
            server.CountRefusedLogin();
            Close(sayGoodbye: true);
            return;
        }
        Member = server.Scene.Join(this, roleId);
        Send(LoginReply, new LoginRes { Role = Member.Role });
    }

    private long? ClaimFromToken(string token)
    {
        if (!uint.TryParse(token, NumberStyles.None, CultureInfo.InvariantCulture, out var conv) || server.Conversations.Claim(conv) is not { } roleId)
            return null;
        HoldConversation(conv, roleId);
        return roleId;
    }

    /// <summary>Binds the link to a conversation id it has claimed, and so to the user it was issued to. One user,
    /// one link: any other link of the user is closed now, logged in or not, so that a user cannot hold link after
    /// link by asking for ids again and again.</summary>
    public void HoldConversation(uint conv, long roleId)
    {
        Conversation = conv;
        IssuedRole = roleId;
        server.CloseOtherLinksOf(roleId, this);
    }

    private byte NextOrder() => order = unchecked((byte)(order + 1));
}
