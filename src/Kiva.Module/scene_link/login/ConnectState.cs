/*
 * State of KCPManager's link; its heartbeat loop runs only while Connected.
 */
namespace SceneLink.Login;

public enum ConnectState
{
    Disconnect = 0,
    Connecting = 1,
    Connected = 2,
}
