using System.Text;
using Common.Util;

namespace Logic.Applications;

/// <summary>Fixed application constants, and the key of the resource-text cipher made when the class is first used.</summary>
public static class ApplicationConfig
{
    public const int FRAME_RATE = 30;

    /// <summary>Design width of the UI, in pixels.</summary>
    public const int RESOLUTION_WIDTH = 750;

    /// <summary>Design height of the UI, in pixels.</summary>
    public const int RESOLUTION_HEIGHT = 1334;

    /// <summary>Marker at the head of an encrypted resource text.</summary>
    public const string prefix = "qorvn";

    public static readonly byte[] prefixBytes = Encoding.ASCII.GetBytes(prefix);

    /// <summary>MD5 of the cipher word in upper-case hexadecimal; only the word is configured, never the digest.</summary>
    public static readonly string key = EncryptUtil.String2MD5(ModuleSettings.CipherWord);

    /// <summary>Whether resource texts are expected enciphered; the update check sets it from its version data.</summary>
    public static bool isEncrypt { get; set; } = true;
}
