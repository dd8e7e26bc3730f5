/*
 * Kind of a channel, fixed at AChannel's construction and exposed through Session.
 */
namespace SceneLink.Transport;

public enum ChannelType
{
    Connect = 0,
    Accept = 1,
}
