using _Scripts.Logic;
using KeshULib;
using Kiva.Engine;
using Network;
using Observers;

namespace SceneLink.Login;

/// <summary>The start call of the scene link: nothing in the module makes its object, so whoever wants the link
/// makes it here, once the hub and the pump exist and the session config is held.</summary>
public static class SceneLinkStart
{
    public const string ObjectName = "SceneLink";

    /// <summary>Makes the link's object, kept across scene loads; the conversation request goes out when it starts.</summary>
    public static GameObject Create()
    {
        if (Facade.Instance is null || !NetworkManager.Instance.Alive())
            throw new InvalidOperationException("the scene link needs the hub and the NetworkManager");
        if (PlayerDataManager.Instance.PlayerGameConfig is null)
            throw new InvalidOperationException("the scene link needs the session config");
        var link = new GameObject(ObjectName);
        link.AddComponent<GetConvRequest>();
        link.AddComponent<KCPManager>();
        link.AddComponent<DontDestroyGO>();
        return link;
    }
}
