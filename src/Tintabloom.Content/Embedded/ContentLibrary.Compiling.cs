using System.Runtime;
using SkiaSharp;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Compile;
using Tintabloom.Engine.Hosting;

namespace Tintabloom.Content.Embedded;

public sealed partial class ContentLibrary
{
    private readonly object gate = new();
    private readonly Dictionary<int, CompiledPicture> compiled = new();
    private readonly Dictionary<int, string> failed = new();
    // Every picture still to be compiled (or recompiled) has a slot its askers wait on.
    private readonly Dictionary<int, TaskCompletionSource<bool>> pending = new();
    private readonly LinkedList<int> background = new();
    private readonly LinkedList<int> urgent = new();
    private readonly HashSet<int> running = new();
    private readonly HashSet<int> forced = new();
    // Pictures asked for while their compile was already running: such a compile no longer steps aside.
    private readonly HashSet<int> askedWhileRunning = new();
    private Task catalogueWrite = Task.CompletedTask;
    private bool finalStarted;

    /// <summary>Pictures asked for and not started yet.</summary>
    public int Waiting
    {
        get { lock (gate) return urgent.Count; }
    }

    private static TaskCompletionSource<bool> NewSlot() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// One worker that only takes pictures someone waits for, so such a picture starts at once, and the given
    /// number of background workers, which take the waited-for ones first too.
    /// </summary>
    private void StartWorkers(int background)
    {
        for (var i = 0; i <= background; i++)
        {
            var urgentOnly = i == 0;
            var t = new Thread(() => Work(urgentOnly))
            {
                IsBackground = true, Name = urgentOnly ? "content on demand" : "content background", Priority = ThreadPriority.BelowNormal,
            };
            t.Start();
        }
    }

    private void Work(bool urgentOnly)
    {
        while (true)
        {
            int id;
            bool force, asked;
            lock (gate)
            {
                while (!stop.IsCancellationRequested && (urgent.Count == 0 && (urgentOnly || background.Count == 0) || running.Count >= options.MaxCompiles))
                {
                    // A background worker whose list is empty is done for good; the on-demand one stays for repairs.
                    if (!urgentOnly && urgent.Count == 0 && background.Count == 0) return;
                    Monitor.Wait(gate);
                }
                if (stop.IsCancellationRequested) return;
                asked = urgent.Count > 0;
                if (asked)
                {
                    id = urgent.First!.Value;
                    urgent.RemoveFirst();
                }
                else
                {
                    id = background.First!.Value;
                    background.RemoveFirst();
                }
                if (running.Contains(id) || !pending.ContainsKey(id)) continue;
                running.Add(id);
                force = forced.Remove(id);
            }
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // A compile nobody waits for steps aside between its stages for a picture someone does.
            using (asked ? null : CompileYield.When(() => AskedBesides(id)))
                CompileNow(id, force);
            if (urgentOnly) Console.WriteLine($"content: picture {id} compiled on demand in {watch.ElapsedMilliseconds} ms");
        }
    }

    // True when a picture other than this one is asked for and waits to start.
    private bool AskedBesides(int id)
    {
        lock (gate)
        {
            // Someone waits for this one too (the menu's first thumbnail, say): it goes on rather than starting over last.
            if (askedWhileRunning.Contains(id)) return false;
            foreach (var asked in urgent)
                if (asked != id && !running.Contains(asked)) return true;
            return false;
        }
    }

    private void CompileNow(int id, bool force)
    {
        CompiledPicture? picture;
        string? error;
        try { (picture, error) = supply.Compile(entries[id], Root, force); }
        catch (CompileYieldedException)
        {
            // Nothing was written; the picture waits at the head of the background list (its askers keep waiting).
            lock (gate)
            {
                running.Remove(id);
                // Asked for in the very moment it stepped aside: it waits with the other asked ones, not behind them all.
                if (askedWhileRunning.Remove(id)) urgent.AddLast(id);
                else background.AddFirst(id);
                if (force) forced.Add(id);
                Monitor.PulseAll(gate);
            }
            Console.WriteLine($"content: picture {id} set aside for a picture someone waits for");
            return;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            (picture, error) = (null, $"{e.GetType().Name}: {e.Message}");
        }
        // The compiler's garbage sits on the large object heap; collect it in the background, not in a frame.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        ReleaseNativeMemory();
        TaskCompletionSource<bool> slot;
        bool last;
        lock (gate)
        {
            running.Remove(id);
            askedWhileRunning.Remove(id);
            Monitor.PulseAll(gate);
            if (picture is not null)
            {
                compiled[id] = picture;
                failed.Remove(id);
            }
            else failed[id] = error ?? "failed";
            slot = pending[id];
            pending.Remove(id);
            last = !complete && pending.Count == 0;
        }
        if (picture is null) Console.Error.WriteLine($"content: picture {id} ({entries[id].Key}) left out: {error}");
        if (force && complete && picture is not null) RecordPicture(picture);
        slot.TrySetResult(picture is not null);
        Report();
        if (last) StartFinalBuild();
    }

    /// <summary>Writes the full catalogue once every picture is done, then gives the compiler's memory back.</summary>
    private void StartFinalBuild()
    {
        lock (gate)
        {
            if (finalStarted) return;
            finalStarted = true;
            catalogueWrite = Task.Run(() =>
            {
                // The compiler's arrays are of no more use; songs are made next and need room of their own.
                TrimMemory();
                try
                {
                    List<CompiledPicture> list;
                    lock (gate) list = compiled.Values.OrderBy(p => p.Id).ToList();
                    var watch = System.Diagnostics.Stopwatch.StartNew();
                    CatalogueBuilder.Build(list, Root, options.Today(), options.Catalogue with { SourceStamp = supply.SourceStamp, Provisional = false });
                    Console.WriteLine($"content: full catalogue of {list.Count} pictures written in {watch.ElapsedMilliseconds} ms");
                    Error = null;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Error = $"{e.GetType().Name}: {e.Message}";
                    Console.Error.WriteLine($"content: the catalogue could not be written: {Error}");
                }
                complete = true;
                TrimMemory();
                completed.TrySetResult();
                Report();
            });
        }
    }

    private static void TrimMemory()
    {
        CanvasPool.Clear();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        ReleaseNativeMemory();
    }

    /// <summary>
    /// Gives back what the drawing library keeps between pictures: its glyph and image caches, and the pages its
    /// freed blocks leave in the C allocator. Each compile otherwise leaves a few megabytes behind, and over a whole
    /// library the game's memory creeps up by tens of them. Both take well under a millisecond.
    /// </summary>
    private static void ReleaseNativeMemory()
    {
        SKGraphics.PurgeAllCaches();
        MallocTuning.Trim();
    }

    /// <summary>
    /// Puts a picture in the queue of waited-for ones (or a damaged one back in it) and returns what its askers
    /// wait on. A picture being opened goes before thumbnails, which a menu asks for by the dozen.
    /// </summary>
    private Task<bool> Ask(int id, bool recompile, bool opening = true)
    {
        lock (gate)
        {
            if (!pending.TryGetValue(id, out var slot))
            {
                if (!recompile) return Task.FromResult(compiled.ContainsKey(id));
                pending[id] = slot = NewSlot();
                forced.Add(id);
                Enqueue(id, opening);
            }
            else if (running.Contains(id)) askedWhileRunning.Add(id);
            else
            {
                background.Remove(id);
                if (opening || !urgent.Contains(id))
                {
                    urgent.Remove(id);
                    Enqueue(id, opening);
                }
            }
            Monitor.PulseAll(gate);
            return slot.Task;
        }
    }

    private void Enqueue(int id, bool opening)
    {
        if (opening) urgent.AddFirst(id);
        else urgent.AddLast(id);
    }

    /// <summary>The picture id of an address under /pictures/, or null.</summary>
    private static int? PictureOf(string url)
    {
        const string prefix = "/pictures/";
        if (!url.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var end = url.IndexOf('/', prefix.Length);
        return end > prefix.Length && int.TryParse(url.AsSpan(prefix.Length, end - prefix.Length), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    /// <inheritdoc/>
    public async Task<bool> PrepareAsync(string url, CancellationToken ct)
    {
        if (PackBannerOf(url) is { } pack) return await PreparePackBannerAsync(url, pack, ct).ConfigureAwait(false);
        if (url.StartsWith("/music/", StringComparison.Ordinal))
            return await Music.MusicShelf.MakeMissingAsync(Root, url, options.Catalogue, ct).ConfigureAwait(false);
        if (PictureOf(url) is not { } id || !entries.ContainsKey(id)) return true;
        var opening = !url.EndsWith("/thumb.png", StringComparison.Ordinal);
        return await Ask(id, recompile: false, opening).WaitAsync(ct).ConfigureAwait(false);
    }
}
