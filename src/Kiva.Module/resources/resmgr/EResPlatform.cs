namespace Logic.ResMgr;

/// <summary>The platforms of the hot-update layout; the configured one's name is the platform folder of every path.</summary>
public enum EResPlatform
{
    unknown = 0,
    standalonewindows = 1,
    iOS = 2,
    android = 3,
    webplayer = 4,
    standaloneosx = 5,
}
