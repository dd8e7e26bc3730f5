namespace SceneLink.Framing;

/// <summary>The scene link's opcodes: requests from the client are positive, pushes from the server negative.</summary>
public enum CmdID
{
    HeatBeatReq = 3,
    DisconnectReq = 4,
    LoginReq = 101,
    EnterSceneReq = 102,
    ExitSceneReq = 103,
    MoveCmdReq = 107,
    CreateAvatarCmdReq = 109,
    UpdateAvatarCmdReq = 110,
    EnterAreaReq = 112,
    BalloonAttackReq = 114,
    DestroyBalloonsReq = 116,
    SwithRoleStateReq = 119,

    SyncNearRolesRes = -104,
    SceneAddRolesRes = -105,
    SceneRemoveRolesRes = -106,
    SyncMoveCmdRes = -108,
    SyncAvatarIndexRes = -111,
    SyncBalloonAreaRes = -113,
    SyncBalloonAttackRes = -115,
    SyncDestroyBalloonsRes = -117,
    SyncGoBackInitedPostionRes = -118,
    SyncSwithRoleStateRes = -120,
}
