using AvatarModule.Scripts.Model;

namespace Net.Http;

public static partial class Mapi
{
    /// <summary>The body of the avatar saves and reads (20001, 20002). <see cref="uid"/> is never set: the
    /// server takes the user from the access token.</summary>
    public sealed class SaveAvatar
    {
        public string? did;
        public string? uid;
        public string? key;
        public string? strContent;
        public object? content;
    }

    /// <summary>The match request (10006).</summary>
    public sealed class MorviMatchData
    {
        public int gender;
        public List<int> tags = [];
    }

    /// <summary>The battle-result request (40003).</summary>
    public sealed class BattleResActionData
    {
        public long battleId;
    }

    /// <summary>One filter of the square request (30001).</summary>
    public sealed class SquareRequstDataParas
    {
        public string? key;
        public string? value;
    }

    /// <summary>A chat message sent for a square interaction (30003).</summary>
    public sealed class ImMessageParas
    {
        public string? toUid;
        public string? fromUid;
        public bool active;
        public string? content;
    }

    /// <summary>One avatar of the home square.</summary>
    public sealed class SquareAvatarData
    {
        public string? uid;
        public string? personalinfoscheme;
        public CustomizeObject? avatarInfo;
        public SquareAvatarActionData? action;
        public UserBaseInfo? UserBaseInfoData;

        public void SetAppAction(string anim) => (action ??= new SquareAvatarActionData()).app_action = anim;

        public void SetAppStatus(string status) => (action ??= new SquareAvatarActionData()).app_text = status;
    }

    /// <summary>A square avatar's status text and standing action id (decimal text).</summary>
    public sealed class SquareAvatarActionData
    {
        public string? app_text;
        public string? app_action;
    }

    public sealed class UserBaseInfo
    {
        public int gender;
        public string? birthday;
        public string? constellation;
        public int isFreeze;
        public string? showNo;
        public string? avatar;
        public string? nickname;
        public string? uid;
        public int age;
        public string? signature;
    }
}
