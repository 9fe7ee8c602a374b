using Tintabloom.Engine.Platform;

namespace Tintabloom.Engine.Tests.Platform;

[Collection(PersistentDataCollection.NAME)]
public sealed class DesktopServicesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tb-gallery-").FullName;
    private readonly string oldFolder = Gallery.Folder;

    public DesktopServicesTests()
    {
        Clipboard.UseSystemTools = false;
        Gallery.Folder = Path.Combine(dir, "Pictures", "Tintabloom");
    }

    public void Dispose()
    {
        Gallery.Folder = oldFolder;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Clipboard_keeps_text_without_a_window()
    {
        Clipboard.SetText("#tintabloom");
        Assert.Equal("#tintabloom", Clipboard.GetText());
    }

    [Fact]
    public void Saving_creates_the_folder_and_never_overwrites()
    {
        Assert.False(Directory.Exists(Gallery.Folder));
        var first = Gallery.SaveImage([1, 2, 3], "image_same.png");
        var second = Gallery.SaveImage([4, 5], "image_same.png");
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first));
        Assert.Equal([4, 5], File.ReadAllBytes(second));
        Assert.All(new[] { first, second }, p => Assert.Equal(Gallery.Folder, Path.GetDirectoryName(p)));
    }

    [Theory]
    [InlineData("../escape_{0}.png")]
    [InlineData("sub/dir_{0}.png")]
    [InlineData("bad_{1}.png")]
    public void Patterns_that_are_not_bare_names_save_nothing(string pattern)
    {
        Assert.Null(Gallery.SaveImage([1], pattern));
        Assert.False(File.Exists(Path.Combine(dir, "Pictures", "escape_x.png")));
    }

    [Fact]
    public void Share_copies_into_the_gallery_and_puts_the_path_on_the_clipboard()
    {
        var source = Path.Combine(dir, "share.png");
        File.WriteAllBytes(source, [9, 8, 7]);
        var shared = ShareSheet.ShareFile(source, "subject", "text");
        Assert.NotNull(shared);
        Assert.StartsWith(Gallery.Folder, shared);
        Assert.EndsWith(".png", shared);
        Assert.Equal([9, 8, 7], File.ReadAllBytes(shared));
        Assert.Equal(shared, Clipboard.GetText());
        Assert.Null(ShareSheet.ShareFile(Path.Combine(dir, "missing.png")));
    }

    [Fact]
    public void Saved_video_reports_success_and_a_missing_one_failure()
    {
        var video = Path.Combine(dir, "v.mp4");
        File.WriteAllBytes(video, [0, 0, 0, 24]);
        (bool ok, string path) good = (false, ""), bad = (true, "");
        Gallery.SaveVideo(video, "video_{0}.mp4", (ok, p) => good = (ok, p));
        Gallery.SaveVideo(Path.Combine(dir, "none.mp4"), "video_{0}.mp4", (ok, p) => bad = (ok, p));
        Assert.True(good.ok);
        Assert.Equal([0, 0, 0, 24], File.ReadAllBytes(good.path));
        Assert.False(bad.ok);
    }
}
