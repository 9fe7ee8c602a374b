using System.Diagnostics;
using Tintabloom.Content.Catalogue;
using Tintabloom.Content.Compile;
using Tintabloom.Content.Tree;

namespace Tintabloom.Content.Embedded;

public sealed partial class ContentLibrary
{
    /// <inheritdoc/>
    public async Task<bool> RepairAsync(string url, CancellationToken ct)
    {
        // A catalogue write replaces its documents before it records their checksums; a file caught in between is not damaged.
        Task write;
        lock (gate) write = catalogueWrite;
        await write.WaitAsync(ct).ConfigureAwait(false);
        if (!IsDamaged(url)) return true;
        if (!complete) return false;
        lock (repairs) repairs.Add(url);
        Console.Error.WriteLine($"content: {url} is damaged; rebuilding it");
        if (PictureOf(url) is { } id && entries.ContainsKey(id))
        {
            // Without its sources a picture cannot be rebuilt, and a failed compile would remove it.
            if (!canBuild) return false;
            await Ask(id, recompile: true).WaitAsync(ct).ConfigureAwait(false);
        }
        else
            await RewriteCatalogue().WaitAsync(ct).ConfigureAwait(false);
        return !IsDamaged(url);
    }

    private bool IsDamaged(string url) =>
        ContentPaths.ToFile(Root, url) is not { } file || integrity.Check(url, file) == FileVerdict.Damaged;

    /// <summary>Writes the catalogue again from the manifest's pictures (one write at a time); songs and daily picks are kept.</summary>
    private Task RewriteCatalogue()
    {
        lock (gate)
        {
            if (!catalogueWrite.IsCompleted) return catalogueWrite;
            return catalogueWrite = Task.Run(() =>
            {
                try
                {
                    List<CompiledPicture> list;
                    lock (gate) list = compiled.Values.OrderBy(p => p.Id).ToList();
                    var stamp = supply.SourceStamp ?? CatalogueManifest.TryLoad(Root)?.SourceStamp;
                    var pictureSums = integrity.Table.Where(kv => PictureOf(kv.Key) is not null).ToDictionary(kv => kv.Key, kv => kv.Value);
                    CatalogueBuilder.Build(list, Root, options.Today(), options.Catalogue with { SourceStamp = stamp, Provisional = false },
                        null, pictureSums);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Console.Error.WriteLine($"content: the catalogue could not be rewritten: {e.GetType().Name}: {e.Message}");
                }
            });
        }
    }

    /// <summary>After a recompile, the manifest takes the picture's new record and the checksums of its files.</summary>
    private void RecordPicture(CompiledPicture picture)
    {
        var files = new[] { picture.PieceFile, picture.MapFile, picture.ImageFile, picture.ThumbFile, picture.OriginFile, picture.FinishedFile }
            .Where(f => f is not null).Select(f => ContentPaths.ToUrl(f!)).ToList();
        var sums = FileChecksum.OfAll(Root, files);
        lock (CatalogueManifest.Gate)
        {
            var manifest = CatalogueManifest.TryLoad(Root);
            if (manifest is null) return;
            var at = manifest.Pictures.FindIndex(p => p.Id == picture.Id);
            if (at >= 0) manifest.Pictures[at] = picture;
            foreach (var (url, sum) in sums) manifest.Files[url] = sum;
            manifest.Save(Root);
        }
    }

    /// <summary>
    /// The background half of the start check: mends what the size check found, then hashes every file and mends
    /// what does not match. A tree built before checksums were kept gets them by one catalogue write.
    /// </summary>
    private void Verify(List<string> damagedBySize, bool recordChecksums)
    {
        try
        {
            if (recordChecksums) RewriteCatalogue().Wait(stop.Token);
            foreach (var url in damagedBySize) RepairAsync(url, stop.Token).Wait(stop.Token);
            var watch = Stopwatch.StartNew();
            var damaged = integrity.DamagedByHash(stop.Token);
            HashCheckTime = watch.Elapsed;
            Console.WriteLine($"content: checksums of the tree checked in {HashCheckTime.TotalMilliseconds:0} ms in the background; {damaged.Count} damaged");
            foreach (var url in damaged) RepairAsync(url, stop.Token).Wait(stop.Token);
        }
        catch (OperationCanceledException) { }
        catch (AggregateException e) when (e.InnerException is OperationCanceledException) { }
    }
}
