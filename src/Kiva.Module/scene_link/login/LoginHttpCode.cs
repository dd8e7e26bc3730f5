/*
 * Result code in the entry service's reply; only Ok makes KCPManager connect.
 */
namespace SceneLink.Login;

public enum LoginHttpCode
{
    Ok = 1,
    IllegalToken = -2,
    UnmatchedVersion = -3,
}
