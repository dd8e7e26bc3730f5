/*
 * Next picks a sample and passes it through one to three rounds of Mutate, each applying one
 * randomly chosen edit to the result of the round before. The edits work on plain characters and
 * never parse the text, so they also accept what an earlier round has already broken. All choices
 * draw from one generator, so a text depends on the seed, the samples and the number of calls
 * before it.
 */
using System.Text;

namespace Kiva.Bench.BridgeFuzz;

/// <summary>
/// Makes hostile variants of sound bridge texts from a seed: flipped and dropped characters, lone surrogates
/// (raw and escaped), members twice, deep nesting, values of the wrong type, huge strings, cut texts and
/// splices of two texts. The same seed gives the same inputs.
/// </summary>
public sealed class BridgeMutator(IReadOnlyList<string> samples, int seed, int hugeLength = 1 << 16)
{
    private static readonly string[] Values =
    [
        "null", "true", "false", "0", "-1", "1e400", "-0.0", "2147483648", "9223372036854775808", "\"\"", "\"x\"",
        "[]", "{}", "[1,[2,[3]]]", "{\"a\":{\"b\":null}}", "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "\"\\uZZZZ\"",
    ];

    private static readonly string[] Pieces =
    [
        "\ud800", "\udfff", "\udc00\ud800", "\"", "\\", "\\u", "\\ud83d", "{", "}", "[", "]", ",", ":", "\0", "\u2028",
        "\ufeff", "\"gameEventId\":\"x\",", "\"gameEvent\":\"NativeBridge.Logics.FilterSexBridge\",", "💥", "\r\n",
    ];

    /// <summary>
    /// Adding, removing or reordering a draw, or resizing a table above, changes the texts a given
    /// seed produces.
    /// </summary>
    private readonly Random _random = new(seed);

    public string Next()
    {
        var text = samples[_random.Next(samples.Count)];
        var rounds = 1 + _random.Next(3);
        for (var i = 0; i < rounds; i++) text = Mutate(text);
        return text;
    }

    private string Mutate(string text) => _random.Next(11) switch
    {
        0 => Flip(text),
        1 => Insert(text, Pieces[_random.Next(Pieces.Length)]),
        2 => Cut(text),
        3 => DuplicateMember(text),
        4 => Nest(text),
        5 => ReplaceValue(text),
        6 => ReplaceValue(text, "\"" + new string((char)('a' + _random.Next(26)), 1 + _random.Next(hugeLength)) + "\""),
        7 => Splice(text, samples[_random.Next(samples.Count)]),
        8 => Remove(text),
        9 => Insert(text, ((char)_random.Next(0xD800, 0xE000)).ToString()),
        _ => Insert(text, Values[_random.Next(Values.Length)]),
    };

    /// <summary>
    /// The end of the text counts as a position, so Insert can append and Cut can keep everything.
    /// </summary>
    private int Position(string text) => text.Length == 0 ? 0 : _random.Next(text.Length + 1);

    private string Flip(string text)
    {
        if (text.Length == 0) return text;
        var b = new StringBuilder(text);
        var at = _random.Next(text.Length);
        // Flips one of the 16 bits of a UTF-16 unit: '{' (0x7B) with bit 1 flipped becomes 'y'
        // (0x79).
        b[at] = (char)(b[at] ^ (1 << _random.Next(16)));
        return b.ToString();
    }

    private string Insert(string text, string piece) => text.Insert(Position(text), piece);

    private string Cut(string text) => text[..Position(text)];

    private string Remove(string text)
    {
        var at = Position(text);
        return text.Remove(at, Math.Min(text.Length - at, 1 + _random.Next(8)));
    }

    /// <summary>Repeats a member "name":value right after itself, with another value.</summary>
    private string DuplicateMember(string text)
    {
        // Searches from a random point, then from the start if no name ends after it. In {"a":1}
        // the name is "a": and the copy goes just behind the nearest brace before it, giving
        // {"a":null,"a":1}, so the new value comes ahead of the old one.
        var at = text.IndexOf("\":", Position(text), StringComparison.Ordinal);
        if (at < 0) at = text.IndexOf("\":", StringComparison.Ordinal);
        if (at < 0) return text;
        var start = text.LastIndexOf('"', Math.Max(0, at - 1));
        if (start < 0) return text;
        var name = text[start..(at + 2)];
        var brace = text.LastIndexOf('{', start);
        if (brace < 0) return text;
        return text.Insert(brace + 1, name + Values[_random.Next(Values.Length)] + ",");
    }

    private string Nest(string text)
    {
        // Half the draws stay within 70 levels, the others range up to 5,000.
        var depth = 1 + _random.Next(_random.Next(2) == 0 ? 70 : 5000);
        var inner = _random.Next(2) == 0
            ? new string('[', depth) + "1" + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        return ReplaceValue(text, inner);
    }

    /// <summary>Puts another value after a member's colon, in place of what followed up to the next comma or brace.</summary>
    private string ReplaceValue(string text, string? value = null)
    {
        value ??= Values[_random.Next(Values.Length)];
        var colon = text.IndexOf(':', Position(text));
        if (colon < 0) colon = text.IndexOf(':');
        if (colon < 0) return value;
        // Stops at the first comma or brace even inside an array or string: replacing the value of
        // a in {"a":[1,2],"b":3} with 0 leaves {"a":0,2],"b":3}.
        var end = text.IndexOfAny([',', '}'], colon + 1);
        if (end < 0) end = text.Length;
        return text[..(colon + 1)] + value + text[end..];
    }

    private string Splice(string a, string b) => a[..Position(a)] + b[Position(b)..];
}
