/*
 * Gives each test its own temporary folder and writes small SVG and PNG sources into it. The
 * constructor creates the folder, the helpers return full paths beneath it, and Dispose deletes
 * the whole tree, so paths must not be used after that. A GUID in the folder name keeps tests that
 * run at the same time apart.
 */
using SkiaSharp;

namespace Tintabloom.Content.Tests.Compile;

/// <summary>Small fixture sources written to a temporary folder.</summary>
public sealed class FixtureFiles : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tb-compile-" + Guid.NewGuid().ToString("N"));

    public FixtureFiles() => Directory.CreateDirectory(Root);

    public string Svg(string name, string body, int size = 200)
    {
        string path = Path.Combine(Root, name + ".svg");
        File.WriteAllText(path, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{size}\" height=\"{size}\" viewBox=\"0 0 {size} {size}\">{body}</svg>");
        return path;
    }

    /// <summary>A PNG drawn with flat colours (no antialiasing).</summary>
    public string Png(string name, int size, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas is disposed before the bitmap is encoded, so the drawing is finished by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.White);
            draw(canvas);
        }
        string path = Path.Combine(Root, name + ".png");
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    public string Dir(string name)
    {
        string d = Path.Combine(Root, name);
        Directory.CreateDirectory(d);
        return d;
    }

    public void Dispose()
    {
        // An IOException, such as from a file still held open, must not fail a test that has
        // otherwise passed.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
