/// <summary>Hexadecimal dumps: two upper-case digits per byte, joined by ",".</summary>
public static class ByteExtensions
{
    public static string ToCustomString(this byte[] bytes) => Dump(bytes);

    public static string ToCustomString(this List<byte> bytes) => Dump(bytes);

    private static string Dump(IEnumerable<byte> bytes) => string.Join(",", bytes.Select(b => b.ToString("X2")));
}
