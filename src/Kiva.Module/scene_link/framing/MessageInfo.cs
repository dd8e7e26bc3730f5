namespace SceneLink.Framing;

/// <summary>A message with its opcode.</summary>
public readonly record struct MessageInfo(ushort Opcode, object Message);
