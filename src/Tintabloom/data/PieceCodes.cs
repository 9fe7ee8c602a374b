namespace Tintabloom.Data;

/// <summary>
/// Region codes of version-1 pictures, assigned on load: each palette colour gets a block of red and green
/// values and every region of it a code (R, G + j / 256, j mod 256), with gaps between colours so that a code
/// read back as byte/255 never falls into a neighbour's range compared in 1/256 units.
/// </summary>
public static class PieceCodes
{
    /// <summary>Red and green value of the first colour.</summary>
    public const int START = 4;

    /// <summary>Highest value a code channel can hold in the code image.</summary>
    public const int MAX_CHANNEL = 255;

    /// <summary>Overwrites the code fields of every colour and region of a parsed piece file.</summary>
    /// <exception cref="InvalidDataException">A colour's codes cannot be represented in 8-bit channels.</exception>
    public static void AssignCodes(ColorDataList data) => AssignCodes(data.colors);

    /// <summary>Overwrites the code fields of the colours and their regions, in palette order.</summary>
    /// <exception cref="InvalidDataException">A colour's codes cannot be represented in 8-bit channels.</exception>
    public static void AssignCodes(IReadOnlyList<ColorData> colors)
    {
        int red = START, green = START;
        for (int c = 0; c < colors.Count; c++)
        {
            var color = colors[c];
            int n = color.regions.Count;

            // 1. The green range this colour needs; a colour that would pass the top of the green channel
            //    starts a new red block instead of being given codes the image cannot hold.
            int maxG = MaxGreen(green, n);
            if (maxG > MAX_CHANNEL)
            {
                green = START;
                red += 3;
                maxG = MaxGreen(green, n);
                if (maxG > MAX_CHANNEL)
                    throw new InvalidDataException($"colour {c} has {n} regions, more than one red block can code");
            }
            if (red + 1 > MAX_CHANNEL)
                throw new InvalidDataException($"the palette has too many colours to code (colour {c} needs red {red})");

            color.minR = red;
            color.maxR = red + 1;
            color.minG = green - 1;
            color.maxG = maxG;

            // 2. Region j of the colour gets (R, G + j / 256, j mod 256).
            for (int j = 0; j < n; j++)
            {
                var region = color.regions[j];
                region.r = red;
                region.g = green + j / 256;
                region.b = j % 256;
            }

            // 3. The next colour starts past a gap, or in a new red block.
            if (maxG + 3 < MAX_CHANNEL) green = maxG + 3;
            else
            {
                green = START;
                red += 3;
            }
        }
    }

    /// <summary>The top of a colour's green range: G + 1, or G + ceil(n / 255) from 256 regions on.</summary>
    public static int MaxGreen(int green, int regionCount) =>
        regionCount >= 256 ? green + (regionCount + 254) / 255 : green + 1;
}
