/*
 * Checks the songs that a catalogue build publishes and the synthesizer that renders them. The
 * file tests build a catalogue without pictures, follow the URLs in the music list, and bring WAV
 * or MP3 data to 16-bit samples through Samples and Decode, so one set of loudness limits serves
 * both formats. Another test puts a failing script in place of the encoder. The render test works
 * on the float samples directly, before a file is involved.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Catalogue.Documents;
using Tintabloom.Content.Music;
using Tintabloom.Content.Tests.Fixtures;

namespace Tintabloom.Content.Tests.Catalogue;

public sealed class MusicFilesTests
{
    [Theory]
    [InlineData(AudioFormat.Wav)]
    [InlineData(AudioFormat.Auto)]
    public void Published_songs_are_playable_files_that_do_not_clip(AudioFormat format)
    {
        using var dir = new TempDir();
        var result = CatalogueBuilder.Build(Array.Empty<Tintabloom.Content.Compile.CompiledPicture>(), dir.Path, new DateOnly(2024, 3, 15),
            new CatalogueOptions { SongSeconds = 4, AudioFormat = format });
        var list = CatalogueJson.Parse<MusicItemDataList>(File.ReadAllBytes(ContentPaths.ToFile(dir.Path, ContentPaths.MUSIC_LIST)!));
        var encoder = AudioEncoder.FindEncoder();
        // WAV is expected when it was asked for, or when Auto finds no encoder; only Auto with an
        // encoder present gives MP3.
        Assert.Equal(format == AudioFormat.Wav || encoder is null ? ".wav" : ".mp3", result.SongExtension);

        foreach (var song in list.dataList.Where(m => m.url is not null))
        {
            var bytes = File.ReadAllBytes(ContentPaths.ToFile(dir.Path, song.url!)!);
            short[] pcm;
            if (song.url!.EndsWith(".wav", StringComparison.Ordinal))
            {
                Assert.True(WavFile.LooksLikeWav(bytes));
                // The offsets follow a plain 44-byte WAV header: format at 20, channels at 22,
                // sample rate at 24 and data length at 40. An extra chunk before the samples would
                // shift them.
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20))); // PCM
                Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
                Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
                Assert.Equal(bytes.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
                pcm = Samples(bytes.AsSpan(44));
            }
            else
            {
                Assert.True(WavFile.LooksLikeMp3(bytes), $"{song.url} has no MP3 frame sync");
                pcm = Decode(encoder!, ContentPaths.ToFile(dir.Path, song.url)!);
            }
            // Four seconds of stereo make 4 * 44100 * 2 = 352,800 samples; the limit is three
            // seconds' worth, 264,600.
            Assert.True(pcm.Length > 44100 * 2 * 3, $"{song.url} is too short");
            // The cast to int comes first because Math.Abs throws for the smallest short, -32768.
            var peak = pcm.Max(s => Math.Abs((int)s));
            Assert.True(peak < 32000, $"{song.url} reaches {peak}: clipped");
            var rms = Math.Sqrt(pcm.Average(s => (double)s * s));
            Assert.True(rms > 1000, $"{song.url} is nearly silent (rms {rms:F0})");
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_encoder_that_fails_leaves_every_song_as_wav_or_fails_a_build_that_asks_for_mp3()
    {
        using var dir = new TempDir();
        var broken = Path.Combine(dir.Path, "ffmpeg");
        File.WriteAllText(broken, "#!/bin/sh\nexit 3\n");
        // Without the execute bit the script could not start, and the test would no longer cover
        // an encoder that runs and returns a failing exit code.
        File.SetUnixFileMode(broken, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var pictures = Array.Empty<Tintabloom.Content.Compile.CompiledPicture>();
        var root = dir.Sub("tree");

        var result = CatalogueBuilder.Build(pictures, root, new DateOnly(2024, 3, 15), new CatalogueOptions { SongSeconds = 1, Mp3Encoder = broken });
        Assert.Equal(".wav", result.SongExtension);
        var list = CatalogueJson.Parse<MusicItemDataList>(File.ReadAllBytes(ContentPaths.ToFile(root, ContentPaths.MUSIC_LIST)!));
        Assert.All(list.dataList.Where(m => m.url is not null), m => Assert.True(WavFile.LooksLikeWav(File.ReadAllBytes(ContentPaths.ToFile(root, m.url!)!))));

        // Asking for MP3 by name rules out the fallback to WAV, so the same broken encoder now
        // fails the build.
        Assert.Throws<InvalidOperationException>(() => CatalogueBuilder.Build(pictures, dir.Sub("other"), new DateOnly(2024, 3, 15),
            new CatalogueOptions { SongSeconds = 1, Mp3Encoder = broken, AudioFormat = AudioFormat.Mp3 }));
    }

    [Fact]
    public void Songs_render_below_full_scale_and_differ_from_each_other()
    {
        var renders = SongBook.All.Select(s => SongSynth.Render(s, 6)).ToList();
        foreach (var r in renders)
        {
            Assert.Equal(6 * 44100 * 2, r.Length);
            Assert.True(r.Max(Math.Abs) <= SongSynth.PEAK + 1e-6f);
            // Together with the line above, this pins the loudest sample to within one percent of
            // PEAK, so a render that comes out too quiet fails as well.
            Assert.True(r.Max(Math.Abs) > SongSynth.PEAK * 0.99f);
            // Max passes over NaN when other values are present, so the peak checks alone would
            // not notice one.
            Assert.All(r, x => Assert.True(float.IsFinite(x)));
        }
        Assert.NotEqual(renders[0].Take(100_000), renders[1].Take(100_000));
        // Rendering has to be repeatable to the last bit, as the floats are compared without
        // tolerance.
        Assert.Equal(renders[0], SongSynth.Render(SongBook.All[0], 6));
        // The WAV made straight from the two channels is the WAV of the interleaved render.
        Assert.Equal(WavFile.Encode(renders[1], 2, 44100), SongSynth.RenderWav(SongBook.All[1], 6));
    }

    private static short[] Samples(ReadOnlySpan<byte> data)
    {
        var s = new short[data.Length / 2];
        for (var i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
        return s;
    }

    private static short[] Decode(string encoder, string mp3)
    {
        // ffmpeg decodes; lame alone cannot be asked to, so the decode falls back to ffmpeg on the path.
        var ffmpeg = Path.GetFileNameWithoutExtension(encoder) == "ffmpeg" ? encoder : "ffmpeg";
        var psi = new ProcessStartInfo(ffmpeg) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-nostdin", "-loglevel", "error", "-i", mp3, "-f", "s16le", "-acodec", "pcm_s16le", "-" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        // Reading standard error starts before the copy of standard output. If it waited, ffmpeg
        // could fill the error pipe and block while the test was still waiting for samples.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err.Result);
        return Samples(ms.ToArray());
    }
}
