using AvatarModule.Scripts.Model;
using Infrastructure;

namespace Logic.Applications;

/// <summary>What the registration end card and the wardrobe hand each other across a scene load; never saved.</summary>
public sealed class Global : SingletonPersistent<Global>
{
    /// <summary>The scene the wardrobe returns to; every host view switch empties it.</summary>
    public string preSceneName = string.Empty;

    public CustomizeObject? avatarData;
}
