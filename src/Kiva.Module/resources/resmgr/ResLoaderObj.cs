/*
 * Carries one download request to ResLoader, which takes fullPath as the address to fetch, subPath
 * as the key into the remote manifest, and subPath plus suffix as the name of the temporary file.
 */
namespace Logic.ResMgr;

/// <summary>One file to download: its source, its manifest key, its queue priority, its tries (0: no limit) and its suffix.</summary>
public class ResLoaderObj
{
    private readonly string _fullPath;
    private readonly string _subPath;
    private readonly byte _prior;
    /// <summary>
    /// ResLoader counts starts, not repeats: 3 allows three downloads in all.
    /// </summary>
    private readonly byte _maxTryLoadNum;
    private readonly string _suffix;

    public ResLoaderObj(string fullPath, string subPath, byte prior, byte maxTryLoadNum, string suffix)
    {
        _fullPath = fullPath;
        _subPath = subPath;
        _prior = prior;
        _maxTryLoadNum = maxTryLoadNum;
        _suffix = suffix;
    }

    /// <summary>
    /// With the limit left at 0, GiveUp in ResLoader never ends the request after a failed transfer
    /// or checksum.
    /// </summary>
    public ResLoaderObj(string fullPath, string subPath, string suffix) : this(fullPath, subPath, 0, 0, suffix) { }

    public ResLoaderObj(string fullPath, string subPath, byte prior, string suffix) : this(fullPath, subPath, prior, 0, suffix) { }

    public string fullPath => _fullPath;
    public string subPath => _subPath;
    public byte prior => _prior;
    public byte maxTryLoadNum => _maxTryLoadNum;
    public string suffix => _suffix;

    public override string ToString() =>
        "ResLoaderObj:[" + "_fullPath:" + _fullPath + ",_subPath:" + _subPath + ",_prior:" + _prior + ",_maxTryLoadNum:" + _maxTryLoadNum + "]";
}
