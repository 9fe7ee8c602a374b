using System.Collections.Concurrent;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Catalogue.Documents;

namespace Tintabloom.Content.Music;

/// <summary>Publishes the songs and the music list into the tree, reusing song files whose recipe did not change.</summary>
internal static class MusicShelf
{
    internal sealed record Published(Dictionary<string, string> Stamps, string Extension);

    public const int SAMPLE_RATE = 44100;

    // Song files made on demand in this process, by file, with the stamp they were made to; a full build keeps them.
    private static readonly ConcurrentDictionary<string, string> madeOnDemand = new(StringComparer.Ordinal);

    // One song at a time: each holds tens of megabytes of samples until it is encoded.
    private static readonly SemaphoreSlim onDemandGate = new(1, 1);

    public static Published Publish(TreeWriter writer, CatalogueOptions options, IReadOnlyDictionary<string, string>? previous,
        IProgress<ContentBuildProgress>? progress)
    {
        var encoder = options.AudioFormat == AudioFormat.Wav ? null : options.Mp3Encoder ?? AudioEncoder.FindEncoder();
        if (options.AudioFormat == AudioFormat.Mp3 && encoder is null)
            throw new InvalidOperationException("MP3 songs need ffmpeg or lame on the PATH");
        var ext = encoder is null ? ".wav" : ".mp3";
        var songs = SongBook.All;
        var stamps = new Dictionary<string, string>();
        var files = new byte[]?[songs.Count];
        var kept = new bool[songs.Count];
        var done = 0;

        var parallel = new ParallelOptions { MaxDegreeOfParallelism = options.SongWorkers > 0 ? options.SongWorkers : -1 };
        Parallel.For(0, songs.Count, parallel, i =>
        {
            var song = songs[i];
            var url = ContentPaths.Song(song.Id, ext);
            var stamp = StampOf(song, url, options);
            lock (stamps) stamps[song.Id] = stamp;
            var file = writer.FileOf(url);
            // A provisional catalogue lists the songs at once and leaves making them to the full build (or to a request).
            if (options.Provisional || (previous is not null && previous.TryGetValue(song.Id, out var old) && old == stamp && File.Exists(file))
                || (madeOnDemand.TryGetValue(file, out var made) && made == stamp && File.Exists(file)))
            {
                kept[i] = true;
                return;
            }
            var wav = SongSynth.RenderWav(song, options.SongSeconds, SAMPLE_RATE);
            files[i] = encoder is null ? wav : AudioEncoder.TryEncodeMp3(wav, encoder);
            // A song's samples are tens of megabytes on the large object heap: give them back before the next.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            if (files[i] is null) return;
            progress?.Report(new ContentBuildProgress("music", Interlocked.Increment(ref done), songs.Count, song.Title));
        });

        var failed = Enumerable.Range(0, songs.Count).FirstOrDefault(i => files[i] is null && !kept[i], -1);
        if (failed >= 0)
        {
            // An ffmpeg without an MP3 encoder, say: every song goes out as WAV rather than some missing.
            if (options.AudioFormat == AudioFormat.Mp3) throw new InvalidOperationException($"the encoder failed on the song {songs[failed].Id}");
            return Publish(writer, options with { AudioFormat = AudioFormat.Wav }, previous, progress);
        }

        var list = new MusicItemDataList();
        list.dataList.Add(new MusicItem { id = SongBook.DEFAULT_ID, title = "Tintabloom", subTitle = "The built-in tune" });
        for (var i = 0; i < songs.Count; i++)
        {
            var url = ContentPaths.Song(songs[i].Id, ext);
            if (files[i] is { } bytes) writer.Bytes(url, bytes);
            else writer.Keep(url);
            list.dataList.Add(new MusicItem { id = songs[i].Id, title = songs[i].Title, subTitle = songs[i].SubTitle, url = url });
        }
        writer.Json(ContentPaths.MUSIC_LIST, list);
        return new Published(stamps, ext);
    }

    /// <summary>
    /// Makes the listed song behind an address when its file is not written yet: a first run lists the songs before
    /// its full build makes them. True when the file is there afterwards or the address is not a song's; false when
    /// the song cannot be made in the format its address names (MP3 without a working encoder).
    /// </summary>
    public static async Task<bool> MakeMissingAsync(string root, string url, CatalogueOptions options, CancellationToken ct)
    {
        if (SongOf(url) is not { } song || ContentPaths.ToFile(root, url) is not { } file) return true;
        if (File.Exists(file)) return true;
        var ext = Path.GetExtension(url);
        var encoder = ext == ".mp3" ? options.Mp3Encoder ?? AudioEncoder.FindEncoder() : null;
        if (ext == ".mp3" && encoder is null) return false;
        await onDemandGate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (File.Exists(file)) return true;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var bytes = await Task.Run(() =>
            {
                var wav = SongSynth.RenderWav(song, options.SongSeconds, SAMPLE_RATE);
                return encoder is null ? wav : AudioEncoder.TryEncodeMp3(wav, encoder);
            }, ct).ConfigureAwait(false);
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            if (bytes is null)
            {
                Console.Error.WriteLine($"content: song {song.Id} could not be encoded on demand");
                return false;
            }
            TreeWriter.WriteAtomic(file, bytes);
            madeOnDemand[file] = StampOf(song, url, options);
            Console.WriteLine($"content: song {song.Id} made on demand in {watch.ElapsedMilliseconds} ms");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"content: song {song.Id} could not be written: {e.Message}");
            return false;
        }
        finally
        {
            onDemandGate.Release();
        }
    }

    /// <summary>The song of the book whose file the address names (either format), or null.</summary>
    private static Song? SongOf(string url) =>
        SongBook.All.FirstOrDefault(s => url == ContentPaths.Song(s.Id, ".wav") || url == ContentPaths.Song(s.Id, ".mp3"));

    private static string StampOf(Song song, string url, CatalogueOptions options) =>
        $"{url}|{SongSynth.VERSION}:{song.Recipe}:{options.SongSeconds:R}";
}
