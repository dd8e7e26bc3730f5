using System.Text;

namespace Logic.ResMgr;

/// <summary>A downloaded file: a copy of its bytes, and its UTF-8 text when it is smaller than 50 MiB.</summary>
public class FileObj
{
    public const int nTextLimitSize = 52428800;

    public byte[] bytes;
    public string? text;

    public FileObj(byte[] downloaded)
    {
        bytes = (byte[])downloaded.Clone();
        text = bytes.Length < nTextLimitSize ? Encoding.UTF8.GetString(bytes) : null;
    }
}
