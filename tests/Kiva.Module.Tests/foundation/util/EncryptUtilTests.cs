/*
 * Exercises EncryptUtil: MD5 digests of text and files, AES and DES round trips, and a reversible
 * shift of byte values. Known digests and output lengths fix the format, while round trips check
 * that encryption and decryption agree. Failures are handled in two ways: the file digest returns
 * them as text, but the ciphers throw to the caller.
 */
using System.Security.Cryptography;
using Common.Util;

namespace Kiva.Module.Tests.foundation.util;

public sealed class EncryptUtilTests
{
    private const string Key16 = "0123456789abcdef";

    [Fact]
    public void Md5_is_32_upper_case_digits_of_the_trimmed_text()
    {
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", EncryptUtil.Bytes2MD5([]));
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", EncryptUtil.String2MD5(""));
        Assert.Equal(EncryptUtil.String2MD5("abc"), EncryptUtil.String2MD5("  abc \n"));
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", EncryptUtil.String2MD5("abc"));
    }

    [Fact]
    public void File_md5_reports_errors_in_its_text()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "abc");
            Assert.Equal("900150983CD24FB0D6963F7D28E17F72", EncryptUtil.HashFile2MD5(path));
        }
        finally
        {
            File.Delete(path);
        }
        // The file is gone by now, and the failure comes back as a string instead of an exception,
        // so callers must look at the prefix.
        Assert.StartsWith("ERROR:", EncryptUtil.HashFile2MD5(path));
    }

    /// <summary>
    /// 16, 24 and 32 characters select AES with 128, 192 and 256 bits.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef")]
    [InlineData("0123456789abcdef01234567")]
    [InlineData("0123456789abcdef0123456789abcdef")]
    public void Aes_round_trips_with_every_key_size(string key)
    {
        var cipher = EncryptUtil.AESEncrypt(key, "你好, kiva");
        Assert.Equal("你好, kiva", EncryptUtil.AESDecrypt(key, cipher));
        // The text is 12 bytes in UTF-8, which padding fills up to a single 16-byte block.
        Assert.Equal(16, Convert.FromBase64String(cipher).Length);
    }

    [Fact]
    public void Aes_is_ecb_equal_blocks_give_equal_cipher_blocks()
    {
        var cipher = EncryptUtil.AESEncrypt(Key16, new byte[32]);
        // Two data blocks plus one whole block of padding, which is added even when the input
        // already fits exactly.
        Assert.Equal(48, cipher.Length);
        Assert.Equal(cipher[..16], cipher[16..32]);
        Assert.Equal(new byte[32], EncryptUtil.AESDecrypt(Key16, cipher));
    }

    [Fact]
    public void Aes_errors_reach_the_caller()
    {
        Assert.ThrowsAny<CryptographicException>(() => EncryptUtil.AESEncrypt("0123456789abcde", "x"));
        Assert.Throws<FormatException>(() => EncryptUtil.AESDecrypt(Key16, "not base64!"));
        // A wrong key is noticed only through the padding, which no longer decodes to a valid
        // form.
        Assert.ThrowsAny<CryptographicException>(() => EncryptUtil.AESDecrypt("fedcba9876543210", EncryptUtil.AESEncrypt(Key16, "x")));
    }

    [Fact]
    public void Des_text_is_dashed_hex_and_round_trips()
    {
        var empty = EncryptUtil.EncryptString("", "k3y!Word");
        // Eight hex pairs are one 8-byte DES block.
        Assert.Matches("^([0-9A-F]{2}-){7}[0-9A-F]{2}$", empty);
        var cipher = EncryptUtil.EncryptString("hello 世界", "k3y!Word");
        Assert.Equal("hello 世界", EncryptUtil.DecryptString(cipher, "k3y!Word"));
        Assert.ThrowsAny<ArgumentException>(() => EncryptUtil.EncryptString("x", "short"));
    }

    [Fact]
    public void Byte_shifts()
    {
        // Sums above 255 lose 255, not 256: 250 + 10 = 260 becomes 5, while 245 + 10 = 255 stays.
        // Subtraction adds 255 to negative results, so 5 - 10 gives 250.
        Assert.Equal(new byte[] { 5, 255 }, EncryptUtil.PlusExcursionBytes([250, 245], 10));
        Assert.Equal(new byte[] { 250, 245 }, EncryptUtil.MinusExcursionBytes([5, 0], 10));
        // Modulo 255 the values 0 and 255 coincide and cannot both be restored, so the round trip
        // covers 1 to 254. A copy is passed in, which keeps the expected array intact if the shift
        // works in place.
        var all = Enumerable.Range(1, 254).Select(b => (byte)b).ToArray();
        Assert.Equal(all, EncryptUtil.MinusExcursionBytes(EncryptUtil.PlusExcursionBytes(all.ToArray(), 77), 77));
    }
}
