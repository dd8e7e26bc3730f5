namespace Logic.ResMgr;

/// <summary>Where a preload takes its files from.</summary>
public enum ResPathType
{
    None = 0,
    Remote = 1,
    StreamingAssets = 2,
}
