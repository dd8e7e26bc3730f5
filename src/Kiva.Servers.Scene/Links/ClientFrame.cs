namespace Kiva.Servers.Scene.Links;

/// <summary>A frame a client sent, as the server received it.</summary>
/// <param name="Transport">"kcp", "tcp" or "ws"</param>
/// <param name="RoleId">the sender's role once it has logged in</param>
public sealed record ClientFrame(string Transport, long? RoleId, int Opcode, byte Order, short Status, byte[] Body);
