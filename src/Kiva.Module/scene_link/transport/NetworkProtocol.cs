/*
 * Numbers the three transport kinds; KCP is 0, the enum's default.
 */
namespace SceneLink.Transport;

public enum NetworkProtocol
{
    KCP = 0,
    TCP = 1,
    WebSocket = 2,
}
