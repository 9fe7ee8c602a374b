using System.Text.Json;
using Tintabloom.Data;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;

namespace Tintabloom.Tools;

/// <summary>
/// Turns region point lists into the code image of a version-2 picture: "PAINTDATA.txt" and its point files in
/// an input folder become "MAP.png" in an output folder. Every point must lie on the canvas and every code fit a
/// byte; on any error nothing is written, and the image is only ever replaced whole.
/// </summary>
public static class CodeImageGenerator
{
    public const int DEFAULT_IMAGE_SIZE = 2048;
    public const string INPUT_FILE = "PAINTDATA.txt";
    public const string OUTPUT_FILE = "MAP.png";

    /// <summary>Makes the canvas texture; a seam so tests can see that every run releases it.</summary>
    public static Func<int, int, Texture2D> CreateTexture { get; set; } = (w, h) => new Texture2D(w, h);

    /// <summary>Generates the image; returns null on success, else what went wrong (and nothing was written).</summary>
    public static string? Generate(string inputFolder, string outputFolder)
    {
        Texture2D? texture = null;
        try
        {
            // 1. The colour list, wrapped as an object the way the serializer reads lists.
            var input = Path.Combine(inputFolder, INPUT_FILE);
            var data = Parse<PaintDataList>(File.ReadAllText(input), INPUT_FILE).dataList ?? new List<PaintData>();

            // 2. A transparent canvas.
            texture = CreateTexture(DEFAULT_IMAGE_SIZE, DEFAULT_IMAGE_SIZE);
            texture.Clear(0);

            // 3. Every region's points in its code; a later region wins a shared point.
            foreach (var color in data)
            {
                foreach (var region in color?.PaintRegions ?? new List<PaintRegion>())
                {
                    if (region is null) continue;
                    var what = $"region ({region.r}, {region.g}, {region.b}) of colour {color!.ColorIndex}";
                    if (region.r is < 0 or > 255 || region.g is < 0 or > 255 || region.b is < 0 or > 255)
                        return $"{what}: a code channel is outside 0..255";
                    if (string.IsNullOrEmpty(region.PaintPointFile)) return $"{what}: no point file";
                    var pointFile = Path.Combine(inputFolder, region.PaintPointFile);
                    var points = Parse<PaintPointDataList>(File.ReadAllText(pointFile), region.PaintPointFile).dataList ?? new List<PaintPoint>();
                    var code = new Color32((byte)region.r, (byte)region.g, (byte)region.b, 255).Packed;
                    foreach (var p in points)
                    {
                        if (p is null) continue;
                        if (p.X is < 0 or >= DEFAULT_IMAGE_SIZE || p.Y is < 0 or >= DEFAULT_IMAGE_SIZE)
                            return $"{region.PaintPointFile}: the point ({p.X}, {p.Y}) is outside the {DEFAULT_IMAGE_SIZE} x {DEFAULT_IMAGE_SIZE} canvas";
                        texture.SetPixel(p.X, DEFAULT_IMAGE_SIZE - 1 - p.Y, code);
                    }
                }
            }

            // 4. Written whole or not at all.
            texture.Apply();
            Directory.CreateDirectory(outputFolder);
            AtomicFile.WriteAllBytes(Path.Combine(outputFolder, OUTPUT_FILE), texture.EncodeToPNG());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
        finally
        {
            texture?.Destroy();
        }
    }

    private static T Parse<T>(string bareArray, string name) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>("{\"dataList\":" + bareArray + "}", Json.Options)
                ?? throw new InvalidDataException($"{name} is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{name} is not a JSON list: {e.Message}", e);
        }
    }
}
