using System.Security.Cryptography;
using System.Text;

namespace Common.Util;

/// <summary>
/// The cipher and hash forms that existing files and peers use: AES in ECB mode, single DES with the key as
/// its own initialisation vector, and MD5. They stay for those formats only; nothing new should use them.
/// Errors of the primitives (key sizes, weak keys, bad padding, bad text) reach the caller.
/// </summary>
public static class EncryptUtil
{
    public static string AESEncrypt(string key, string data) =>
        Convert.ToBase64String(AESEncrypt(key, Encoding.UTF8.GetBytes(data)));

    public static string AESDecrypt(string key, string data) =>
        Encoding.UTF8.GetString(AESDecrypt(key, Convert.FromBase64String(data)));

    public static byte[] AESEncrypt(string key, byte[] data)
    {
        using var aes = AesFor(key);
        return aes.EncryptEcb(data, PaddingMode.PKCS7);
    }

    public static byte[] AESDecrypt(string key, byte[] data)
    {
        using var aes = AesFor(key);
        return aes.DecryptEcb(data, PaddingMode.PKCS7);
    }

    private static Aes AesFor(string key)
    {
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(key);
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
    }

    /// <summary>DES-CBC; the cipher bytes as upper-case hex pairs joined by "-".</summary>
    public static string EncryptString(string encodeStr, string key)
    {
        using var des = DesFor(key);
        return BitConverter.ToString(des.EncryptCbc(Encoding.UTF8.GetBytes(encodeStr), des.IV, PaddingMode.PKCS7));
    }

    public static string DecryptString(string decodeStr, string key)
    {
        var cipher = decodeStr.Split('-').Select(piece => Convert.ToByte(piece, 16)).ToArray();
        using var des = DesFor(key);
        return Encoding.UTF8.GetString(des.DecryptCbc(cipher, des.IV, PaddingMode.PKCS7));
    }

    private static DES DesFor(string key)
    {
        var des = DES.Create();
        try
        {
            var bytes = Encoding.ASCII.GetBytes(key);
            des.Key = bytes;
            des.IV = bytes;
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }

    public static string String2MD5(string content) => Bytes2MD5(Encoding.UTF8.GetBytes(content.Trim()));

    /// <summary>32 upper-case hex digits.</summary>
    public static string Bytes2MD5(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    /// <summary>The file's digest, or "ERROR:" followed by the error's full text.</summary>
    public static string HashFile2MD5(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Convert.ToHexString(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            return "ERROR:" + e;
        }
    }

    /// <summary>The program's own byte shift (no cipher): b + excursion, skipping one step when it wraps past 255.</summary>
    public static byte[] PlusExcursionBytes(byte[] bytes, int excursion)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            var v = bytes[i] + excursion;
            if (v > 255) v++;
            bytes[i] = (byte)Mod256(v);
        }
        return bytes;
    }

    public static byte[] MinusExcursionBytes(byte[] bytes, int excursion)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            var d = bytes[i] - excursion;
            if (d < 0) d--;
            bytes[i] = (byte)Mod256(d);
        }
        return bytes;
    }

    private static int Mod256(int v) => ((v % 256) + 256) % 256;
}
