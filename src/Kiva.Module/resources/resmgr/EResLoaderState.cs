namespace Logic.ResMgr;

/// <summary>The state of one transfer of the update chain.</summary>
public enum EResLoaderState
{
    READY = 0,
    Loading = 1,
    Complete = 2,
    Error = 3,
}
