namespace Tintabloom.Data;

/// <summary>The piece file ("getmicrosoft_{id}"): the palette and its regions, ready to use.</summary>
public static class PieceFile
{
    /// <summary>Reads and parses a piece file; for version-1 pictures the region codes are assigned.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">Not gzip, truncated, or codes that do not fit the code image.</exception>
    /// <exception cref="System.Text.Json.JsonException">The text is not a palette document.</exception>
    public static ColorDataList Load(string filePath, int version) => Parse(Util.ReadCompressFile(filePath), version);

    /// <summary>Parses the decompressed text of a piece file; fails as <see cref="Load"/>.</summary>
    public static ColorDataList Parse(string text, int version)
    {
        var data = Json.Deserialize<ColorDataList>(text);
        if (version != 2) PieceCodes.AssignCodes(data);
        return data;
    }
}
