namespace Kiva.Engine.Catalog;

/// <summary>Where a content operation stands: running (None), or done one way or the other.</summary>
public enum OperationStatus
{
    None = 0,
    Succeeded = 1,
    Failed = 2,
}

/// <summary>How far the downloads of an operation are, in bytes; <see cref="Percent"/> is 0 to 1.</summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
{
    public float Percent => IsDone ? 1f : TotalBytes > 0 ? Math.Clamp((float)DownloadedBytes / TotalBytes, 0f, 1f) : 0f;
}

/// <summary>How the dependencies of several keys are put together.</summary>
public enum MergeMode
{
    /// <summary>Everything any of the keys needs.</summary>
    Union,

    /// <summary>Only what every key needs.</summary>
    Intersection,
}
