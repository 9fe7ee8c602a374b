namespace Tintabloom.Content.Compile.Imaging;

/// <summary>Deterministic k-means colour quantisation in Lab.</summary>
public static class LabQuantizer
{
    /// <summary>
    /// Quantises the pixels whose alpha is at least 128 (and that <paramref name="skip"/> does not exclude) into at most <paramref name="k"/> colours. Returns the
    /// colour index of every pixel (-1 for transparent ones) and the palette. The same input and seed always
    /// give the same result.
    /// </summary>
    public static (int[] indices, List<Lab> centres) Quantize(uint[] pixels, int k, int seed, int iterations = 10, bool[]? skip = null)
    {
        var (bytes, centres) = QuantizeToBytes(pixels, k, seed, iterations, skip);
        var indices = CanvasPool.Rent<int>(pixels.Length);
        for (int i = 0; i < bytes.Length; i++) indices[i] = bytes[i] == NONE ? -1 : bytes[i];
        CanvasPool.Return(bytes);
        return (indices, centres);
    }

    /// <summary>Index of pixels that take no part, in <see cref="QuantizeToBytes"/>.</summary>
    public const byte NONE = 255;

    /// <summary>As <see cref="Quantize"/>, with one byte per pixel (<see cref="NONE"/> for transparent or skipped pixels); k is at most 255.</summary>
    public static (byte[] indices, List<Lab> centres) QuantizeToBytes(uint[] pixels, int k, int seed, int iterations = 10, bool[]? skip = null)
    {
        if (k > NONE) throw new ArgumentOutOfRangeException(nameof(k), "at most 255 colours fit a byte index");
        bool Skip(int i) => RgbaImage.A(pixels[i]) < 128 || (skip != null && skip[i]);
        // 1. A deterministic sample on a regular stride.
        int stride = Math.Max(1, pixels.Length / 60_000);
        var sample = new List<Lab>();
        for (int i = 0; i < pixels.Length; i += stride)
            if (!Skip(i)) sample.Add(Lab.FromPixel(pixels[i]));
        var indices = CanvasPool.Rent<byte>(pixels.Length);
        if (sample.Count == 0)
        {
            Array.Fill(indices, NONE);
            return (indices, new List<Lab>());
        }

        // 2. k-means++ seeding with a seeded generator.
        var rng = new Random(seed);
        var centres = new List<Lab> { sample[rng.Next(sample.Count)] };
        var d2 = new float[sample.Count];
        for (int i = 0; i < sample.Count; i++) d2[i] = sample[i].Distance2(centres[0]);
        while (centres.Count < k)
        {
            double total = 0;
            foreach (float d in d2) total += d;
            if (total <= 1e-6) break;
            double pick = rng.NextDouble() * total;
            int chosen = sample.Count - 1;
            for (int i = 0; i < sample.Count; i++) { pick -= d2[i]; if (pick <= 0) { chosen = i; break; } }
            var c = sample[chosen];
            centres.Add(c);
            for (int i = 0; i < sample.Count; i++) d2[i] = Math.Min(d2[i], sample[i].Distance2(c));
        }

        // 3. Lloyd iterations on the sample.
        var assign = new int[sample.Count];
        for (int it = 0; it < iterations; it++)
        {
            var sums = new double[centres.Count * 4];
            for (int i = 0; i < sample.Count; i++)
            {
                int best = Nearest(centres, sample[i]);
                assign[i] = best;
                sums[best * 4] += sample[i].L;
                sums[best * 4 + 1] += sample[i].A;
                sums[best * 4 + 2] += sample[i].B;
                sums[best * 4 + 3]++;
            }
            for (int c = 0; c < centres.Count; c++)
            {
                double n = sums[c * 4 + 3];
                if (n > 0) centres[c] = new Lab((float)(sums[c * 4] / n), (float)(sums[c * 4 + 1] / n), (float)(sums[c * 4 + 2] / n));
            }
        }

        // 4. Assign every pixel, caching by colour (flat art has few distinct colours).
        var cache = new Dictionary<uint, byte>();
        uint lastKey = 0xFFFFFFFFu;
        byte lastIdx = NONE;
        for (int i = 0; i < pixels.Length; i++)
        {
            uint p = pixels[i];
            if (Skip(i)) { indices[i] = NONE; continue; }
            uint key = p & 0x00FFFFFFu;
            if (key == lastKey) { indices[i] = lastIdx; continue; }
            lastKey = key;
            if (!cache.TryGetValue(key, out byte idx))
            {
                idx = (byte)Nearest(centres, Lab.FromPixel(p));
                cache[key] = idx;
            }
            lastIdx = idx;
            indices[i] = idx;
        }
        return (indices, centres);
    }

    private static int Nearest(List<Lab> centres, Lab c)
    {
        int best = 0;
        float bd = float.MaxValue;
        for (int j = 0; j < centres.Count; j++)
        {
            float d = c.Distance2(centres[j]);
            if (d < bd) { bd = d; best = j; }
        }
        return best;
    }
}
