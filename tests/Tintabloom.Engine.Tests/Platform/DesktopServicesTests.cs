/*
 * Tests the clipboard, the gallery and the share sheet on a temporary directory. The constructor
 * points both gallery folders into it and turns the system clipboard tools off; Dispose puts the
 * folders back and deletes the directory. These settings are static and shared by the whole
 * process, so the class belongs to the collection that runs without parallel tests.
 */
using Tintabloom.Engine.Platform;

namespace Tintabloom.Engine.Tests.Platform;

[Collection(PersistentDataCollection.NAME)]
public sealed class DesktopServicesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tb-gallery-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the folders as they
    /// were before the redirection.
    /// </summary>
    private readonly string oldFolder = Gallery.Folder;
    private readonly string oldVideos = Gallery.VideosFolder;

    public DesktopServicesTests()
    {
        Clipboard.UseSystemTools = false;
        // Neither folder is created here; the first save has to do that.
        Gallery.Folder = Path.Combine(dir, "Pictures", "Tintabloom");
        Gallery.VideosFolder = Path.Combine(dir, "Videos", "Tintabloom");
    }

    public void Dispose()
    {
        Gallery.Folder = oldFolder;
        Gallery.VideosFolder = oldVideos;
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
        // The name has no placeholder, so both saves ask for the same file and the second must
        // find another name by itself.
        var first = Gallery.SaveImage([1, 2, 3], "image_same.png");
        var second = Gallery.SaveImage([4, 5], "image_same.png");
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first));
        Assert.Equal([4, 5], File.ReadAllBytes(second));
        Assert.All(new[] { first, second }, p => Assert.Equal(Gallery.Folder, Path.GetDirectoryName(p)));
    }

    /// <summary>
    /// A pattern that climbs out of the folder, names a subfolder or uses a placeholder other than
    /// {0} gives null.
    /// </summary>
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
        // The clipboard holds the path of the gallery copy, not that of the source.
        Assert.Equal(shared, Clipboard.GetText());
        // A missing source gives null instead of an exception.
        Assert.Null(ShareSheet.ShareFile(Path.Combine(dir, "missing.png")));
    }

    [Fact]
    public void Saved_video_goes_to_the_videos_folder_and_a_missing_or_empty_one_fails()
    {
        var video = Path.Combine(dir, "v.mp4");
        File.WriteAllBytes(video, [0, 0, 0, 24]);
        var empty = Path.Combine(dir, "empty.mp4");
        File.WriteAllBytes(empty, []);
        (bool ok, string path) good = (false, ""), missing = (true, ""), nothing = (true, "");
        // Each result starts out as the opposite of what is expected, so a callback that is never
        // called fails the test too.
        Gallery.SaveVideo(video, "video_{0}.mp4", (ok, p) => good = (ok, p));
        Gallery.SaveVideo(Path.Combine(dir, "none.mp4"), "video_{0}.mp4", (ok, p) => missing = (ok, p));
        Gallery.SaveVideo(empty, "video_{0}.mp4", (ok, p) => nothing = (ok, p));
        Assert.True(good.ok);
        Assert.Equal(Gallery.VideosFolder, Path.GetDirectoryName(good.path));
        Assert.Equal([0, 0, 0, 24], File.ReadAllBytes(good.path));
        Assert.False(missing.ok);
        Assert.False(nothing.ok);
        // Only the good video is there: the two failed saves left no file behind, not even an
        // empty one.
        Assert.Single(Directory.GetFiles(Gallery.VideosFolder));
    }

    [Fact]
    public void Shared_video_is_copied_to_the_videos_folder_with_its_path_on_the_clipboard()
    {
        ShareSheet.RevealInFileManager = false;
        var video = Path.Combine(dir, "v.mp4");
        File.WriteAllBytes(video, [5, 6]);
        var shared = ShareSheet.ShareVideo(video);
        Assert.NotNull(shared);
        // Videos have a folder of their own, so the copy must not land among the pictures.
        Assert.StartsWith(Gallery.VideosFolder, shared);
        Assert.EndsWith(".mp4", shared);
        Assert.Equal(shared, Clipboard.GetText());
    }
}
