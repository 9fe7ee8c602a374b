/*
 * Builds one fixed test picture and keeps it for the life of the process. The constructor scatters
 * one site per grid cell, labels each pixel with a near site, and derives the walls and the code
 * image from those labels. A region's index is the same in Seeds, Codes and the labels. Callers of
 * Get share a single instance, so a change one makes to the walls or the texture is seen by the
 * next.
 */
using Tintabloom.Coloring.Fill;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Bench;

/// <summary>
/// A 2048 x 2048 picture of 3,000 convex regions (a jittered Voronoi partition) with 1-pixel walls
/// between them: the walls map, one seed and one code per region, and the matching version-2 code image.
/// </summary>
public sealed class PictureFixture
{
    public const int SIZE = 2048;
    private const int COLUMNS = 60, ROWS = 50;
    private static PictureFixture? built;

    private PictureFixture()
    {
        // The fixed seed makes the picture identical from run to run.
        var rng = new Random(3);
        var sites = new (int x, int y)[COLUMNS * ROWS];
        double cw = (double)SIZE / COLUMNS, ch = (double)SIZE / ROWS;
        // Each site stays between 0.2 and 0.8 of its cell, about 7 to 27 pixels into a width of
        // 34, so neighbouring sites can't coincide.
        for (int j = 0; j < ROWS; j++)
            for (int i = 0; i < COLUMNS; i++)
                sites[j * COLUMNS + i] = ((int)((i + 0.2 + 0.6 * rng.NextDouble()) * cw), (int)((j + 0.2 + 0.6 * rng.NextDouble()) * ch));
        var label = new int[SIZE * SIZE];
        for (int y = 0; y < SIZE; y++)
        {
            int gj = Math.Min((int)(y / ch), ROWS - 1);
            for (int x = 0; x < SIZE; x++)
            {
                int gi = Math.Min((int)(x / cw), COLUMNS - 1), best = 0;
                long bestD = long.MaxValue;
                // Only the pixel's own cell and the eight around it are searched, at most 9
                // distances instead of 3,000. On a tie the first site found wins.
                for (int dj = -1; dj <= 1; dj++)
                    for (int di = -1; di <= 1; di++)
                    {
                        int a = gi + di, b = gj + dj;
                        if (a < 0 || b < 0 || a >= COLUMNS || b >= ROWS) continue;
                        var s = sites[b * COLUMNS + a];
                        long d = (long)(s.x - x) * (s.x - x) + (long)(s.y - y) * (s.y - y);
                        if (d < bestD) { bestD = d; best = b * COLUMNS + a; }
                    }
                label[y * SIZE + x] = best;
            }
        }
        // Region 2,999, for example, gets the code (4, 48, 183).
        Codes = new Color32[sites.Length];
        for (int i = 0; i < sites.Length; i++) Codes[i] = LocalCode(i);
        Walls = new Dictionary<int, HashSet<int>>(SIZE);
        var pixels = new uint[SIZE * SIZE];
        for (int y = 0; y < SIZE; y++)
        {
            var set = new HashSet<int>();
            for (int x = 0; x < SIZE; x++)
            {
                int l = label[y * SIZE + x];
                // Comparing only with the right and lower neighbours puts the wall on one side of
                // a border: in a row labelled 5 5 8, just the second pixel becomes a wall. Wall
                // pixels keep the value 0 in the code image.
                bool wall = (x + 1 < SIZE && label[y * SIZE + x + 1] != l) || (y + 1 < SIZE && label[(y + 1) * SIZE + x] != l);
                if (wall) set.Add(x);
                else pixels[y * SIZE + x] = Codes[l].Packed;
            }
            Walls[y] = set;
        }
        Seeds = sites.Select(s => new Point(s.x, s.y)).ToArray();
        CodeImage = new Texture2D(SIZE, SIZE);
        CodeImage.Reinitialize(SIZE, SIZE, pixels);
    }

    public Dictionary<int, HashSet<int>> Walls { get; }
    public Point[] Seeds { get; }
    public Color32[] Codes { get; }
    public Texture2D CodeImage { get; }

    /// <summary>The picture, built once per process.</summary>
    public static PictureFixture Get() => built ??= new PictureFixture();

    /// <summary>A unique opaque code per region, in the shape the version-1 assignment gives (r, g, b = index).</summary>
    private static Color32 LocalCode(int region) => new((byte)(4 + 3 * (region / 4096)), (byte)(4 + region / 256 % 16 * 4), (byte)(region % 256));
}
