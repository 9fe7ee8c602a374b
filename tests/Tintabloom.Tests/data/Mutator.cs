using System.Text;

namespace Tintabloom.Tests.Data;

/// <summary>
/// Seeded byte-level mutations of a valid input: bit flips, odd bytes (invalid UTF-8 among them), cuts,
/// repeats and JSON-ish tokens. The same seed gives the same inputs, so a finding can be replayed.
/// </summary>
public sealed class Mutator(int seed)
{
    private static readonly byte[][] Tokens = new[]
    {
        "\"", "{", "}", "[", "]", ":", ",", "null", "-1", "0", "1e999", "99999999999", "-2147483649", "true",
        "\"\\ud800\"", "\\u0000", "\"\\u00e9\"", "[[[[[[[[", "{\"a\":", "\"dataList\":null", "\"colors\":[null]",
    }.Select(t => Encoding.UTF8.GetBytes(t)).Concat(new[]
    {
        new byte[] { 0xC3, 0x28 }, new byte[] { 0xFF, 0xFE }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF4, 0x90, 0x80, 0x80 }, new byte[] { 0 },
    }).ToArray();

    private readonly Random random = new(seed);

    /// <summary>One to four mutations of a copy of the input.</summary>
    public byte[] Mutate(byte[] input)
    {
        var data = new List<byte>(input);
        int n = 1 + random.Next(4);
        for (int i = 0; i < n; i++) MutateOnce(data);
        return data.ToArray();
    }

    private void MutateOnce(List<byte> d)
    {
        int at = d.Count == 0 ? 0 : random.Next(d.Count);
        switch (random.Next(8))
        {
            case 0 when d.Count > 0:
                d[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when d.Count > 0:
                d[at] = (byte)random.Next(256);
                break;
            case 2 when d.Count > 0:
                d.RemoveRange(at, Math.Min(d.Count - at, 1 + random.Next(16)));
                break;
            case 3:
                d.InsertRange(at, Tokens[random.Next(Tokens.Length)]);
                break;
            case 4 when d.Count > 0:
                d.RemoveRange(at, d.Count - at); // cut short
                break;
            case 5 when d.Count > 1:
                int len = Math.Min(d.Count - at, 1 + random.Next(64));
                d.InsertRange(at, d.GetRange(at, len));
                break;
            case 6:
                var bytes = new byte[1 + random.Next(8)];
                random.NextBytes(bytes);
                d.InsertRange(at, bytes);
                break;
            default:
                if (d.Count > 0) d[at] = Tokens[random.Next(Tokens.Length)][0];
                break;
        }
    }
}
