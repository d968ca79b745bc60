using System.Text;

namespace Lobcar.Testing.Fuzz;

/// <summary>
/// Damages a good file the ways real files get damaged and hand edits go wrong: flipped bits, cut or
/// doubled pieces, a file cut short, stray JSON punctuation, and values a loader may not expect (lone
/// surrogate escapes, numbers out of every range, nulls, a byte-order mark, a long text). Seeded, so a
/// failing case can be made again from its seed.
/// </summary>
public static class Mutator
{
    /// <summary>Cases a fuzz test runs: <paramref name="inCi"/>, times LOBCAR_FUZZ_SCALE when it is set (for longer runs by hand).</summary>
    public static int Cases(int inCi) =>
        int.TryParse(Environment.GetEnvironmentVariable("LOBCAR_FUZZ_SCALE"), out int scale) && scale > 0 ? inCi * scale : inCi;

    private static readonly byte[] Punctuation = "\"{}[],:\\-0.eE \n"u8.ToArray();

    private static readonly string[] Snippets =
    [
        "\"\\ud800\"", "\"\\udc00x\"", "\"a\\ud800\"", "1e999", "-1e999", "2147483648", "-2147483649", "1.5", "NaN",
        "null", "true", "\"\"", "[]", "{}", "\"\\u0000\"", "{\"\":1}", "[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]",
        "\"" + new string('x', 5000) + "\"", "\"\\\"", "//", "/*", "\u00e9", "\ud83d\ude97",
    ];

    /// <summary>A damaged copy of <paramref name="good"/>: one to three damages in a row.</summary>
    public static byte[] Mutate(byte[] good, Random random)
    {
        var bytes = new List<byte>(good);
        int damages = 1 + random.Next(3);
        for (int d = 0; d < damages; d++)
            Damage(bytes, random);
        return bytes.ToArray();
    }

    private static void Damage(List<byte> bytes, Random random)
    {
        int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
        int span = bytes.Count == 0 ? 0 : Math.Min(bytes.Count - at, 1 + random.Next(40));
        switch (random.Next(9))
        {
            case 0 when bytes.Count > 0:
                bytes[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when bytes.Count > 0:
                bytes[at] = Punctuation[random.Next(Punctuation.Length)];
                break;
            case 2:
                bytes.RemoveRange(at, span);
                break;
            case 3:
                bytes.InsertRange(at, bytes.GetRange(at, span));
                break;
            case 4:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 5:
                bytes.InsertRange(0, [0xEF, 0xBB, 0xBF]);
                break;
            case 6:
                ReplaceValue(bytes, random);
                break;
            default:
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(Snippets[random.Next(Snippets.Length)]));
                break;
        }
    }

    /// <summary>Replaces the value after a random colon (a number, a text, an object start) by a snippet: a value of another kind where one was expected.</summary>
    private static void ReplaceValue(List<byte> bytes, Random random)
    {
        var colons = Enumerable.Range(0, bytes.Count).Where(i => bytes[i] == (byte)':').ToArray();
        if (colons.Length == 0)
            return;
        int start = colons[random.Next(colons.Length)] + 1;
        int end = start;
        while (end < bytes.Count && bytes[end] is not ((byte)',' or (byte)'}' or (byte)'\n'))
            end++;
        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.UTF8.GetBytes(" " + Snippets[random.Next(Snippets.Length)]));
    }
}
