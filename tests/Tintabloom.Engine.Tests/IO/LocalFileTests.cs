/*
 * Checks the local file helpers against real files, directories and FIFOs in a temporary directory
 * made for each test. Reads accept regular files, answer null for a missing one and throw
 * IOException for other kinds. Whatever stands in the way of a write is renamed to a name ending
 * in ".bad" and not deleted. The FIFOs come from the mkfifo tool, so it must be present on the
 * machine.
 */
using Tintabloom.Engine.IO;

namespace Tintabloom.Engine.Tests.IO;

public sealed class LocalFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tb-local-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string PathOf(string name) => Path.Combine(dir, name);

    [Fact]
    public void Kinds_are_told_apart()
    {
        File.WriteAllText(PathOf("f"), "x");
        Directory.CreateDirectory(PathOf("d"));
        Fifo.Make(PathOf("p"));
        Assert.Equal(FileKind.Regular, LocalFile.KindOf(PathOf("f")));
        Assert.Equal(FileKind.Directory, LocalFile.KindOf(PathOf("d")));
        Assert.Equal(FileKind.Other, LocalFile.KindOf(PathOf("p")));
        // A device file counts as Other, just like a FIFO.
        Assert.Equal(FileKind.Other, LocalFile.KindOf("/dev/null"));
        Assert.Equal(FileKind.Missing, LocalFile.KindOf(PathOf("none")));
    }

    [Fact]
    public async Task Only_regular_files_are_read_and_a_fifo_never_blocks()
    {
        Fifo.Make(PathOf("p"));
        Directory.CreateDirectory(PathOf("d"));
        File.WriteAllText(PathOf("f"), "text");
        // Opening a FIFO for reading normally blocks until someone opens it for writing, and
        // nobody does here. The read runs on another thread with a ten-second limit, so a blocking
        // version fails the test instead of hanging the run.
        await Task.Run(() => Assert.Throws<IOException>(() => LocalFile.ReadAllBytes(PathOf("p")))).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Throws<IOException>(() => LocalFile.ReadAllText(PathOf("d")));
        Assert.Null(LocalFile.ReadAllText(PathOf("none")));
        Assert.Equal("text", LocalFile.ReadAllText(PathOf("f")));
    }

    [Fact]
    public void Moving_aside_numbers_the_copies_and_never_overwrites_one()
    {
        var path = PathOf("my_art.json");
        var moved = new List<string?>();
        foreach (var text in new[] { "first", "second", "third" })
        {
            // Written anew each round, because MoveAside has taken the previous file away.
            File.WriteAllText(path, text);
            moved.Add(AtomicFile.MoveAside(path));
        }
        // The first copy just gains ".bad"; later ones get a number before it, starting at 2.
        Assert.Equal([path + ".bad", PathOf("my_art.json.2.bad"), PathOf("my_art.json.3.bad")], moved);
        Assert.Equal(["first", "second", "third"], moved.Select(p => File.ReadAllText(p!)));
        Assert.False(File.Exists(path));
        // With nothing left to move the answer is null, not an exception.
        Assert.Null(AtomicFile.MoveAside(path));
    }

    [Fact]
    public void A_directory_or_fifo_in_place_of_a_file_is_cleared_before_a_write()
    {
        Directory.CreateDirectory(PathOf("image_3"));
        // Something inside the directory makes it possible to prove later that it was moved with
        // its content.
        File.WriteAllText(Path.Combine(PathOf("image_3"), "inner"), "kept");
        Fifo.Make(PathOf("origin_3"));
        // Has to come before the write, since a file cannot be put where a directory stands. True
        // says that something was cleared.
        Assert.True(LocalFile.ClearNonRegular(PathOf("image_3")));
        Assert.True(LocalFile.ClearNonRegular(PathOf("origin_3")));
        AtomicFile.WriteAllBytes(PathOf("image_3"), [1, 2]);
        AtomicFile.WriteAllBytes(PathOf("origin_3"), [3]);
        Assert.Equal(FileKind.Regular, LocalFile.KindOf(PathOf("image_3")));
        Assert.Equal(FileKind.Regular, LocalFile.KindOf(PathOf("origin_3")));
        // Both obstacles survive under their ".bad" names, the directory with its inner file and
        // the FIFO still a FIFO.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(PathOf("image_3.bad"), "inner")));
        Assert.Equal(FileKind.Other, LocalFile.KindOf(PathOf("origin_3.bad")));
    }
}
