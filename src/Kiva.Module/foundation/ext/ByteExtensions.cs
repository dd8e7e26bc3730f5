/// <summary>Hexadecimal dumps: two upper-case digits per byte, joined by ",".</summary>
public static class ByteExtensions
{
    public static string ToCustomString(this byte[] bytes) => string.Join(",", bytes.Select(b => b.ToString("X2")));

    public static string ToCustomString(this List<byte> bytes) => string.Join(",", bytes.Select(b => b.ToString("X2")));
}
