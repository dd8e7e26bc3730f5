namespace Logic.ResMgr;

/// <summary>One file of a hot-update manifest: where it lies, how large it is, its MD5 and the asset paths it holds.</summary>
public sealed class AssetInfo
{
    private List<string> _filePathList;
    private readonly string _subPath;
    private string _suffix = string.Empty;
    private long _createDate;
    private string _md5;
    private long _length;

    public AssetInfo(string subPath, long length, long createDate, string md5, string suffix, List<string> filePathList)
    {
        _subPath = subPath;
        _length = length;
        _createDate = createDate;
        _md5 = md5;
        _suffix = suffix;
        _filePathList = filePathList;
    }

    public AssetInfo(string subPath) : this(subPath, 0, 0, string.Empty, string.Empty, new List<string>()) { }

    /// <summary>The asset paths the file holds, in lower case and without extension.</summary>
    public List<string> filePathList { get => _filePathList; set => _filePathList = value; }

    /// <summary>The file's path below the hot-update folder, without suffix; the manifest key.</summary>
    public string subPath => _subPath;

    public string suffix { get => _suffix; set => _suffix = value; }
    public long createDate { get => _createDate; set => _createDate = value; }

    /// <summary>MD5 of the file's bytes as 32 upper-case hex digits.</summary>
    public string md5 { get => _md5; set => _md5 = value; }

    public long Length { get => _length; set => _length = value; }

    /// <summary>Same file: the same sub-path and the same MD5.</summary>
    public override bool Equals(object? obj) =>
        obj is AssetInfo other && string.Equals(other._subPath, _subPath, StringComparison.Ordinal) && string.Equals(other._md5, _md5, StringComparison.Ordinal);

    /// <summary>Identity: entries are never used as keys.</summary>
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() =>
        "[AssetInfo:" + "_subPath:" + _subPath + ",_suffix:" + _suffix + ",_length:" + _length + ",_createDate:" + _createDate + "]";
}
