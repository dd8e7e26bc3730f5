using System.Globalization;
using System.Numerics;
using System.Text;
using Kiva.Engine;

/// <summary>
/// Lenient text parsing: numbers answer 0 and flags false for text that does not parse. Numbers are machine
/// data (versions, coordinates, table cells), so they are read in the invariant culture whatever the desktop's
/// language: "1.5" is one and a half everywhere.
/// </summary>
public static class StringExtensions
{
    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;
    private static readonly CultureInfo Machine = CultureInfo.InvariantCulture;

    public static long ToInt64(this string? str) => long.TryParse(str, IntegerStyle, Machine, out var v) ? v : 0;

    public static ulong ToUInt64(this string? str) => ulong.TryParse(str, IntegerStyle, Machine, out var v) ? v : 0;

    public static int ToInt32(this string? str) => int.TryParse(str, IntegerStyle, Machine, out var v) ? v : 0;

    public static uint ToUInt32(this string? str) => uint.TryParse(str, IntegerStyle, Machine, out var v) ? v : 0;

    public static short ToInt16(this string? str) => short.TryParse(str, IntegerStyle, Machine, out var v) ? v : (short)0;

    public static ushort ToUInt16(this string? str) => ushort.TryParse(str, IntegerStyle, Machine, out var v) ? v : (ushort)0;

    public static byte ToByte(this string? str) => byte.TryParse(str, IntegerStyle, Machine, out var v) ? v : (byte)0;

    public static float ToFloat(this string? str) => float.TryParse(str, FloatStyle, Machine, out var v) ? v : 0f;

    /// <summary>True for "true" and false for "false" in any letter case with white space around; false for anything else.</summary>
    public static bool ToBoolean(this string? str) => bool.TryParse(str, out var v) && v;

    public static int GetByteLen(this string str, Encoding? encoding) => (encoding ?? Encoding.UTF8).GetByteCount(str);

    /// <summary>The encoded text; a length other than 0 or the byte count gives exactly that many bytes, cut or zero-filled.</summary>
    public static byte[] ToBytes(this string str, int len, Encoding? encoding)
    {
        var bytes = (encoding ?? Encoding.UTF8).GetBytes(str);
        if (len == 0 || len == bytes.Length) return bytes;
        var sized = new byte[len];
        Array.Copy(bytes, sized, Math.Min(len, bytes.Length));
        return sized;
    }

    public static string[] ToArray(this string? str, char split) =>
        string.IsNullOrEmpty(str) ? [] : str.Split(split);

    public static string[] ToArray(this string? str, char[] splits) =>
        string.IsNullOrEmpty(str) ? [] : str.Split(splits);

    public static List<string> ToList(this string? str, char split) => [.. str.ToArray(split)];

    public static List<string> ToList(this string? str, char[] splits) => [.. str.ToArray(splits)];

    /// <summary>Each piece converted to <typeparamref name="T"/>; a piece that fails stays 0 and is logged.</summary>
    public static T[] ToArray<T>(this string? str, char split) where T : struct
    {
        var pieces = str.ToArray(split);
        var result = new T[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            try
            {
                result[i] = (T)Convert.ChangeType(pieces[i], typeof(T), Machine);
            }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
            {
                Debugger.Log("try to parse {0} to {1} fail.{2}", pieces[i], typeof(T).Name, e.Message);
            }
        }
        return result;
    }

    public static Vector2 ToVector2(this string str, char splitSymbol)
    {
        var p = str.Split(splitSymbol);
        return p.Length == 2 ? new Vector2(p[0].ToFloat(), p[1].ToFloat()) : Vector2.Zero;
    }

    public static Vector3 ToVector3(this string str, char split) => ToVector3(str.Split(split));

    public static Vector3 ToVector3(this string str, char[] splits) => ToVector3(str.Split(splits));

    private static Vector3 ToVector3(string[] p) =>
        p.Length == 3 ? new Vector3(p[0].ToFloat(), p[1].ToFloat(), p[2].ToFloat()) : Vector3.Zero;

    /// <summary>Three or four channels in 0..255; any other count gives opaque white; a piece that is not a number throws.</summary>
    public static Color ToColor(this string str, char split) => ToColor(str.Split(split));

    public static Color ToColor(this string str, char[] splits) => ToColor(str.Split(splits));

    private static Color ToColor(string[] p) => p.Length switch
    {
        4 => new Color(Channel(p[0]), Channel(p[1]), Channel(p[2]), Channel(p[3])),
        3 => new Color(Channel(p[0]), Channel(p[1]), Channel(p[2]), 1f),
        _ => Color.White,
    };

    private static float Channel(string piece) => float.Parse(piece, FloatStyle, Machine) / 255f;

    public static KeyValuePair<string, string> SplitToKeyValuePair(this string value, char[] splits)
    {
        var p = value.Split(splits);
        if (p.Length != 2)
            throw new FormatException(string.Format(Machine, "字符串{0}不能被{1}分割成两个字符串", value, new string(splits)));
        return new KeyValuePair<string, string>(p[0], p[1]);
    }
}
