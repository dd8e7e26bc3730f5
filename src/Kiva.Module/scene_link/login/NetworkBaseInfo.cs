namespace SceneLink.Login;

/// <summary>The entry service's reply: a <see cref="LoginHttpCode"/>, the KCP conversation id and the user's role id.</summary>
public sealed class NetworkBaseInfo
{
    public int code;
    public int conv;
    public long roleId;
}
