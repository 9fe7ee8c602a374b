/*
 * Compares two low-level pieces with independent answers: ComponentLabeler with a simple flood
 * fill, and PngWriter with the engine's ImageCodec. The labelling test fills a small random key
 * map, labels it both ways and checks that the two partitions agree, whatever numbers the labels
 * have. The PNG test writes random pixels and reads them back, allowing for the opposite row
 * order.
 */
using Tintabloom.Content.Compile.Imaging;
using Tintabloom.Content.Compile.Regions;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Content.Tests.Compile;

public sealed class LabellingAndPngTests
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(3, 5)]
    [InlineData(4, 1)]
    public void Labels_match_a_plain_flood_on_random_key_maps(int seed, int keyCount)
    {
        const int size = 40;
        var rng = new Random(seed);
        var keys = new int[size * size];
        // With keyCount 3 this draws 0 to 3 and yields keys from -1 to 2. Few distinct keys make
        // large, ragged components, and many make small ones.
        for (int i = 0; i < keys.Length; i++) keys[i] = rng.Next(keyCount + 1) - 1; // -1 is "no region"
        var labels = new int[size * size];
        int count = ComponentLabeler.LabelEqual(keys, labels, size);

        var reference = ReferenceComponents(keys, size, out int referenceCount);
        Assert.Equal(referenceCount, count);
        // Same partition: two pixels share a label exactly when they share a reference component.
        var map = new Dictionary<int, int>();
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] < 0) { Assert.Equal(-1, labels[i]); continue; }
            Assert.InRange(labels[i], 0, count - 1);
            // The map alone would only prove that one component has one label. The check in the
            // other branch, that a new component's label is not yet taken, proves that two
            // components never share one.
            if (map.TryGetValue(reference[i], out var l)) Assert.Equal(l, labels[i]);
            else
            {
                Assert.DoesNotContain(labels[i], map.Values);
                map[reference[i]] = labels[i];
            }
        }
    }

    [Fact]
    public void A_written_png_decodes_to_the_same_pixels_in_the_same_row_order()
    {
        // Alpha is random too, so the colour of see-through pixels must survive the round trip.
        // Unequal sides of 37 and 23 would expose swapped width and height.
        var rng = new Random(7);
        var image = new RgbaImage(37, 23);
        for (int i = 0; i < image.Pixels.Length; i++)
            image.Pixels[i] = RgbaImage.Pack(rng.Next(256), rng.Next(256), rng.Next(256), rng.Next(256));

        var (w, h, pixels) = ImageCodec.Decode(PngWriter.Encode(image));

        Assert.Equal((37, 23), (w, h));
        // The compiler's images are top-down; decoded textures keep row 0 at the bottom.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.Equal(image.Pixels[y * w + x], pixels[(h - 1 - y) * w + x]);
    }

    /// <summary>
    /// Breadth-first flood over the four direct neighbours, with components numbered in scan order.
    /// Pixels with a negative key keep -1.
    /// </summary>
    private static int[] ReferenceComponents(int[] keys, int size, out int count)
    {
        var comp = new int[keys.Length];
        Array.Fill(comp, -1);
        count = 0;
        var queue = new Queue<int>();
        for (int start = 0; start < keys.Length; start++)
        {
            if (keys[start] < 0 || comp[start] >= 0) continue;
            comp[start] = count;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                int p = queue.Dequeue(), x = p % size, y = p / size;
                foreach (var (nx, ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                {
                    // Checked on x and y before the index is formed; otherwise the right neighbour
                    // of a row's last pixel would be the first pixel of the next row.
                    if (nx < 0 || ny < 0 || nx >= size || ny >= size) continue;
                    int q = ny * size + nx;
                    if (comp[q] >= 0 || keys[q] != keys[start]) continue;
                    // Marked when queued, not when taken out, so no pixel enters the queue twice.
                    comp[q] = count;
                    queue.Enqueue(q);
                }
            }
            count++;
        }
        return comp;
    }
}
