using System.Text;
using CsCheck;

namespace PropHide.Tests.Fuzz;

/// <summary>
/// Damaged copies of real inputs: a shipped file with a few random edits (flipped bytes, cut or
/// doubled spans, inserted junk, a hostile token in place of a span), or plain random bytes.
/// Starting from real files keeps most cases deep inside the parser rather than at its first check.
/// </summary>
public static class Mutations
{
    /// <summary>Iterations per parser; PROPHIDE_FUZZ_ITER raises it for a long run outside the suite.</summary>
    public static long Iterations =>
        long.TryParse(Environment.GetEnvironmentVariable("PROPHIDE_FUZZ_ITER"), out var n) && n > 0 ? n : 300;

    private static readonly string[] Tokens =
    {
        "", "\"", ",", "\n", "\r\n", "\t", "\\", "\\n", "\uFEFF", "\0", "{", "}", "[", "]", ":", "null", "true",
        "-1", "0", "2147483648", "-2147483649", "99999999999999999999", "1e400", "-1e400", "NaN", "Infinity",
        "0.0000001", "\"\"", "[]", "{}", "//", "/*", "\u0000\u0001\u0002", "한국어", "\uD800", "..", "../../x",
    };

    private static byte[] Apply(byte[] seed, (int kind, int at, int len, int token, byte value)[] edits)
    {
        var b = new List<byte>(seed);
        foreach (var (kind, atRaw, lenRaw, token, value) in edits)
        {
            int at = b.Count == 0 ? 0 : atRaw % (b.Count + 1);
            int len = Math.Min(lenRaw, b.Count - at);
            switch (kind)
            {
                case 0: if (at < b.Count) b[at] ^= (byte)(1 << (value % 8)); break;
                case 1: b.RemoveRange(at, len); break;
                case 2: b.InsertRange(at, b.GetRange(at, len)); break;
                case 3: b.Insert(at, value); break;
                case 4: b.RemoveRange(at, len); b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[token % Tokens.Length])); break;
                default: if (b.Count > 0) b.RemoveRange(at, b.Count - at); break; // truncated file
            }
        }
        return b.ToArray();
    }

    /// <summary>Damaged copies of the given files, and now and then random bytes.</summary>
    public static Gen<byte[]> Of(params byte[][] seeds)
    {
        var edit = Gen.Select(Gen.Int[0, 5], Gen.Int[0, int.MaxValue], Gen.Int[1, 40], Gen.Int[0, 1000], Gen.Byte);
        var mutated = Gen.Select(Gen.Int[0, seeds.Length - 1], edit.Array[1, 8], (i, e) => Apply(seeds[i], e));
        return Gen.Frequency((9, mutated), (1, Gen.Byte.Array[0, 400]));
    }

    public static byte[] File(params string[] pathUnderContent)
        => System.IO.File.ReadAllBytes(Path.Combine(TestGame.ShippedContent, Path.Combine(pathUnderContent)));

    public static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
