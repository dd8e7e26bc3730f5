namespace Logic.Enums;

/// <summary>The states of an asset update, as the download and scene-switch views show them.</summary>
public enum DownloadState
{
    None = 0,
    Decompress = 1,
    CheckNetwork = 2,
    GetVersionInfo = 3,
    CheckUpdate = 4,
    NeedUpdate = 5,
    Downloading = 6,
    UpdateFail = 7,
}
