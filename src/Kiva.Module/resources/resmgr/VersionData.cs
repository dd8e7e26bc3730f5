namespace Logic.ResMgr;

/// <summary>A dotted version ("1.2.0"), one unsigned byte per component.</summary>
public sealed class VersionData
{
    public byte[] versions;

    public VersionData(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            versions = [];
            return;
        }
        var pieces = version.Split('.');
        versions = new byte[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            try
            {
                versions[i] = Convert.ToByte(pieces[i], System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Debugger.Log("{0}", "try to parse " + pieces[i] + " to " + typeof(byte).Name + " fail." + e.Message);
            }
        }
    }

    /// <summary>True when both have as many components and, at the first that differs, this one's is greater.</summary>
    public bool IsGreatThen(VersionData target) => Compare(target) > 0;

    /// <summary>True when both have as many components and, at the first that differs, this one's is smaller.</summary>
    public bool IsLessThen(VersionData target) => Compare(target) < 0;

    public override string ToString() => versions is null ? string.Empty : string.Join('.', versions);

    /// <summary>0 for equal versions and for versions of different lengths, which are not comparable.</summary>
    private int Compare(VersionData target)
    {
        if (target.versions.Length != versions.Length) return 0;
        for (var i = 0; i < versions.Length; i++)
            if (versions[i] != target.versions[i]) return versions[i] > target.versions[i] ? 1 : -1;
        return 0;
    }
}
