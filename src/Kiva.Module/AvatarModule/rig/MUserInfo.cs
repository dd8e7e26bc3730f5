using Infrastructure;

namespace AvatarModule.Scripts.Model;

/// <summary>The avatar module's user record: of it only the device id is used, which the avatar and text
/// saves send; empty until the wardrobe sets it.</summary>
public sealed class MUserInfo : SingletonPersistent<MUserInfo>
{
    public string did = string.Empty;

    public string uid = string.Empty;
}
