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

    /// <summary>
    /// Marks a version-2 mask: shaders read it by its alpha alone (the origin image shows through it), so the GPU
    /// keeps only that, at half the memory.
    /// </summary>
    private static Texture2D AlphaMask(Texture2D t)
    {
        t.GpuAlphaOnly = true;
        return t;
    }

    /// <summary>The origin image if it still has its pixels, else null (the composer then reads its file).</summary>
    private Texture2D? OriginPixels => originTexture is { HasCpuCopy: true } t ? t : null;

    /// <summary>Runs <paramref name="use"/> with the line art decoded from "image_{id}" for the call; default
    /// (after logging) when the file cannot be read.</summary>
    private T? WithLineArtPixels<T>(Func<Texture2D, T> use)
    {
        if (currentGameData == null) return default;
        Texture2D copy;
        try
        {
            copy = DecodeImageFile(PersistentData.PathOf(currentGameData.GetImageUrl()), FilterMode.Point, mipChain: false);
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
    /// <summary>
    /// The screen is being left behind the curtain: what only shows the picture (the line-art layer, the origin
    /// image, the code image) goes before the thumbnail decodes the line art and the origin image again, so that
    /// the two never take memory together. The mask, which the thumbnail is made of, stays.
    /// </summary>
    private void ReleaseShownPicture()
    {
        DropLineArtLayer();
        fillImage.Texture = null;
        fillImage.Material = null;
        maskOriginMat.Textures.Remove("_MainTex");
        originTexture?.Destroy();
        originTexture = null;
        hintLayer.Texture = null;
        hintLayer.Active = false;
        hintMaterial.Textures.Remove("_MainTex");
        hintFillTexture?.Destroy();
        hintFillTexture = null;
    }

    private void DropLineArtLayer()
    {
        lineArt?.Destroy();
        lineArt = null;
        mapLayer.Texture = null;
        mapLayer.Material = null;
        mapLayer.Active = false;
    }

    /// <summary>Puts what is only drawn on the GPU at once, so that its pixels go before the masks are made.</summary>
    private void UploadDrawnTextures(LineArtLayer art, Texture2D? origin)
    {
        // The decoded line art the layer was made from goes first, then the copies the GPU has taken.
        ReleaseLoadGarbage();
        Host.Upload(art.Shown);
        Host.Upload(art.Field);
        if (origin != null) Host.Upload(DrawOnly(origin));
        ReleaseLoadGarbage();
    }

    private void ReleaseLoadGarbage()
    {
        Host.ReleaseUnusedAssets();
    }

    private async Task AsyncReleaseDrawnPixels(CancellationToken ct)
    {
        await Frames.Next(ct);
        await Frames.Next(ct);
        ReleaseLoadGarbage();
    }
}
