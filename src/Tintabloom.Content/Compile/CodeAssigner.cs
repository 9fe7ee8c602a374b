namespace Tintabloom.Content.Compile;

/// <summary>
/// Region codes and per-colour code ranges. Colours are laid out in blocks of red and green so that a
/// code read back as byte/255 falls in exactly one colour's range compared in 1/256 units.
/// </summary>
public static class CodeAssigner
{
    /// <summary>The range of one colour and the codes of its regions in list order.</summary>
    public sealed record Assignment(int MinR, int MaxR, int MinG, int MaxG, (int r, int g, int b)[] Codes);

    /// <summary>
    /// Assigns codes for colours with the given region counts. Unguarded, this is the rule a version-1
    /// picture's codes follow on load (the caller must reject green above 255); guarded, a colour that would
    /// overflow green starts a new red block instead.
    /// </summary>
    public static Assignment[] Assign(IReadOnlyList<int> regionCounts, bool guardGreen)
    {
        int r = 4, g = 4;
        var result = new Assignment[regionCounts.Count];
        for (int c = 0; c < regionCounts.Count; c++)
        {
            int n = regionCounts[c];
            if (guardGreen && g + Math.Max(0, n - 1) / 256 > 254 && g != 4) { g = 4; r += 3; }
            int minR = r, maxR = r + 1, minG = g - 1, maxG = g + 1;
            if (n >= 256) maxG = g + n / 255 + (n % 255 == 0 ? 0 : 1);
            var codes = new (int, int, int)[n];
            for (int j = 0; j < n; j++) codes[j] = (r, g + j / 256, j % 256);
            result[c] = new Assignment(minR, maxR, minG, maxG, codes);
            if (maxG + 3 < 255) g = maxG + 3;
            else { g = 4; r += 3; }
        }
        return result;
    }

    /// <summary>Whether a code byte pair read as byte/255 lies in the range (inclusive, 1/256 units).</summary>
    public static bool InRange(int r, int g, int minR, int maxR, int minG, int maxG)
    {
        double cr = r / 255.0, cg = g / 255.0;
        return minR / 256.0 <= cr && cr <= maxR / 256.0 && minG / 256.0 <= cg && cg <= maxG / 256.0;
    }
}
