using Kiva.Engine;

namespace Logic.ResMgr;

/// <summary>Plain path joins for the resource manager's file cache.</summary>
public class ResPath
{
    public static string GetFullPath(string basePath, string subPath) => basePath + "/" + subPath;

    public static string GetStreamingAssetsPath(string subPath) => GetFullPath(App.StreamingAssetsPath, subPath);
}
