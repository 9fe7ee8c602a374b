using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Catalogue.Documents;

namespace Tintabloom.Content.Music;

/// <summary>Publishes the songs and the music list into the tree, reusing song files whose recipe did not change.</summary>
internal static class MusicShelf
{
    internal sealed record Published(Dictionary<string, string> Stamps, string Extension);

    public const int SAMPLE_RATE = 44100;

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
            var stamp = $"{url}|{SongSynth.VERSION}:{song.Recipe}:{options.SongSeconds:R}";
            lock (stamps) stamps[song.Id] = stamp;
            // A provisional catalogue lists the songs at once and leaves making them to the full build.
            if (options.Provisional || (previous is not null && previous.TryGetValue(song.Id, out var old) && old == stamp && File.Exists(writer.FileOf(url))))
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
}
