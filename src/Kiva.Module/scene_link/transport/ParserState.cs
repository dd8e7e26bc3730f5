/*
 * Tells PacketParser whether a size prefix or a body comes next.
 */
namespace SceneLink.Transport;

public enum ParserState
{
    PacketSize = 0,
    PacketBody = 1,
}
