namespace NativeBridge.Logics;

/// <summary>Reply to "image_uploadImage".</summary>
public sealed class ImageUploadBridgeResponse
{
    public string? url;
    public int code;
}

/// <summary>Reply to "ui_setNavbarType".</summary>
public sealed class NavbarTypeBridgeResponse
{
    public int type;
}

/// <summary>Push of a view switch, and reply to "game_switchKivaView".</summary>
public sealed class SwitchViewBridgeResponse
{
    public int ViewId;
}

/// <summary>Push of a changed gender filter, and reply to "game_hp_saved_gender".</summary>
public sealed class FilterSexBridge
{
    public int gender;
}

/// <summary>Push: clear the saved registration answers. Its arrival is the message.</summary>
public sealed class ClearRegisterDataBridgeResponse
{
}

/// <summary>Push: the home page reloads its avatars.</summary>
public sealed class LoadAvatarInfoBridge
{
}

/// <summary>Push: the device was shaken.</summary>
public sealed class ShakeBridgeRespone
{
}

/// <summary>Defined for "game_app_getIds"; no request names it.</summary>
public sealed class GameAppGetIdsBridgeRespone
{
    public string? accessToken;
    public string? uid;

    public override string ToString() => GetType().FullName!;
}
