namespace Message.Tests.Support;

/// <summary>Byte strings written as the examples write them: hex pairs, spaces and commas ignored.</summary>
public static class Hex
{
    public static byte[] Parse(string hex) =>
        Convert.FromHexString(new string(hex.Where(Uri.IsHexDigit).ToArray()));

    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);
}
