using Tintabloom.Data;
using Tintabloom.Engine;
using Tintabloom.Engine.Graphics;
using Tintabloom.Engine.IO;
using Tintabloom.Engine.Scheduling;

namespace Tintabloom.Coloring;

public sealed partial class GameController
{
    // The line art and the version-2 origin image are only drawn while playing: once on the GPU their pixels are
    // let go (the line art is shown from a half-size copy and a distance field anyway), and what composes files
    // (thumbnail, save, share) reads them again.

    /// <summary>What the line-art layer draws, while a picture is open.</summary>
    public LineArtLayer? lineArt;

    /// <summary>Marks a texture that is only drawn, so that its pixels go once it is uploaded.</summary>
    private static Texture2D DrawOnly(Texture2D t)
    {
        t.KeepCpuCopy = false;
        return t;
    }

    /// <summary>The origin image if it still has its pixels, else null (the composer then reads its file).</summary>
    private Texture2D? OriginPixels => originTexture is { HasCpuCopy: true } t ? t : null;

    /// <summary>Runs <paramref name="use"/> with the line art decoded from "image_{id}" for the call; default
    /// (after logging) when the file cannot be read.</summary>
    private T? WithLineArtPixels<T>(Func<Texture2D, T> use)
    {
        if (lineArt == null || currentGameData == null) return default;
        Texture2D copy;
        try
        {
            copy = Util.LoadTexture(PersistentData.PathOf(currentGameData.GetImageUrl()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"picture {currentGameData.itemID}: the line art could not be read again", e);
            return default;
        }
        try
        {
            return use(copy);
        }
        finally
        {
            copy.Destroy();
        }
    }

    // The decode buffers of a picture (the line art, the PNG bytes) are garbage once its files are read, and the
    // pixels of the textures that are only drawn once the first frame has put them on the GPU. Each is 8 to 16 MB:
    // left to the collector's own pace they pile up under the next ones and raise the peak, so they go at once.
    private void ReleaseLoadGarbage()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        Host.ReleaseUnusedAssets();
    }

    private async Task AsyncReleaseDrawnPixels(CancellationToken ct)
    {
        await Frames.Next(ct);
        await Frames.Next(ct);
        ReleaseLoadGarbage();
    }
}
