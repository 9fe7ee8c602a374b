using System.Globalization;
using Tintabloom.Engine;
using Tintabloom.Engine.IO;

namespace Tintabloom.Data;

/// <summary>
/// Reading and writing the finished-pieces file ("getapple_{id}"): compact JSON of a
/// <see cref="FinishedPieceDataList"/>, or, in files of older versions, region indexes separated by commas.
/// The coloring screen and the work-thumbnail drawer both read through here and differ only in the regions
/// they look legacy entries up in.
/// </summary>
public static class FinishedPieces
{
    /// <summary>Reads a finished-pieces file; null when it is missing or its text is empty.</summary>
    /// <exception cref="IOException">The file exists but cannot be read, or is not a regular file.</exception>
    public static FinishedPieceDataList? Read(string filePath, Func<int, TextRegion?> findRegion)
    {
        return Parse(LocalFile.ReadAllText(filePath), findRegion);
    }

    /// <summary>Reads a finished-pieces file, looking legacy entries up in a list of regions.</summary>
    public static FinishedPieceDataList? Read(string filePath, IReadOnlyList<TextRegion> regions) =>
        Read(filePath, index => Util.SearchTextRegion(regions, index));

    /// <summary>Reads a finished-pieces file, looking legacy entries up among every region of the piece data.</summary>
    public static FinishedPieceDataList? LoadFinishedPieceDataList(IEnumerable<ColorData> colors, string filePath) =>
        Read(filePath, AllRegions(colors));

    /// <summary>Parses the file's text: JSON when it is a document with a list, otherwise legacy text; null for empty text.</summary>
    public static FinishedPieceDataList? Parse(string? text, Func<int, TextRegion?> findRegion)
    {
        if (string.IsNullOrEmpty(text)) return null;
        if (Json.TryDeserialize<FinishedPieceDataList>(text, out var parsed) && parsed.dataList != null)
        {
            parsed.dataList.RemoveAll(p => p == null);
            return parsed;
        }
        return new FinishedPieceDataList { dataList = ParseLegacy(text, findRegion) };
    }

    /// <summary>Parses the text, looking legacy entries up in a list of regions.</summary>
    public static FinishedPieceDataList? Parse(string? text, IReadOnlyList<TextRegion> regions) =>
        Parse(text, index => Util.SearchTextRegion(regions, index));

    /// <summary>
    /// Legacy text: decimal region indexes separated by commas, blanks allowed around each. An entry that is not
    /// an integer (an empty one too, as after a trailing comma) or names no region is skipped. Each piece is
    /// seeded at its region's box centre in texture coordinates, as a tap would have stored it.
    /// </summary>
    public static List<FinishedPiece> ParseLegacy(string text, Func<int, TextRegion?> findRegion)
    {
        var pieces = new List<FinishedPiece>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index)) continue;
            var region = findRegion(index);
            if (region == null) continue;
            pieces.Add(FinishedPiece.CreatePiece(index, region.x + region.width / 2,
                GameData.DEFAULT_IMAGE_SIZE - 1 - (region.y + region.height / 2)));
        }
        return pieces;
    }

    /// <summary>True when the text has the old form: integers separated by commas, blanks allowed, at least one integer.</summary>
    public static bool IsLegacyText(string text)
    {
        bool any = false;
        foreach (var part in text.Split(','))
        {
            var t = part.Trim();
            if (t.Length == 0) continue;
            if (!int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return false;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Replaces the file with the compact JSON of the list, atomically. An empty list writes nothing, so an
    /// older file stays. A failed write is logged and leaves the old file; the result says whether it was written.
    /// </summary>
    public static bool Write(string filePath, IReadOnlyCollection<FinishedPiece> pieces)
    {
        if (pieces.Count == 0) return false;
        return AtomicFile.TryWriteAllText(filePath, Json.Serialize(new FinishedPieceDataList { dataList = pieces.ToList() }));
    }

    /// <summary>
    /// Replaces the file with an empty list, atomically: a work whose every fill was taken back. It reads back as a
    /// work with nothing filled, so its thumbnail is redrawn blank; the result says whether it was written.
    /// </summary>
    public static bool WriteEmpty(string filePath) =>
        AtomicFile.TryWriteAllText(filePath, Json.Serialize(new FinishedPieceDataList { dataList = new() }));

    /// <summary>Every region of every colour, colours in palette order, regions in list order.</summary>
    public static List<TextRegion> AllRegions(IEnumerable<ColorData> colors) => colors.SelectMany(c => c.regions).ToList();
}
