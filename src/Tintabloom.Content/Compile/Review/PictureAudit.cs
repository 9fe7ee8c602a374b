namespace Tintabloom.Content.Compile.Review;

/// <summary>What the audit found in one published picture.</summary>
public sealed record PictureAudit(int Id, string Category, int Version, int Regions, int Colors, float MinColorDelta,
    int InkFaults, float WhiteShare, int LabelsOnLines, int Unlabelled)
{
    /// <summary>Largest share of the drawing a finished picture may leave white.</summary>
    public const float MAX_WHITE_SHARE = 0.35f;

    /// <summary>Largest share of the source's coloured area that may end up white (antialiased rims and specks).</summary>
    public const float MAX_LOST_COLOUR = 0.03f;

    /// <summary>Smallest share of a finished picture's colourful pixels that must be in the colour its title names.</summary>
    public const float MIN_TITLE_COLOUR_SHARE = 0.25f;

    /// <summary>Share of the source's coloured pixels that are white in the finished picture (0 when no source was given).</summary>
    public float LostColour { get; init; }

    /// <summary>The colour word of the title ("ruby"), or null when it names none.</summary>
    public string? TitleColourWord { get; init; }

    /// <summary>Share of the finished picture's colourful pixels in the title's colour (1 when the title names none).</summary>
    public float TitleColourShare { get; init; } = 1;

    /// <summary>The faults of this picture, in words; empty when it is sound.</summary>
    public IEnumerable<string> Faults()
    {
        if (InkFaults > 0) yield return $"{InkFaults} line-art pixels are not dark neutral ink";
        if (WhiteShare > MAX_WHITE_SHARE) yield return $"{WhiteShare:P0} of the finished drawing is white";
        if (LostColour > MAX_LOST_COLOUR) yield return $"{LostColour:P0} of the source's colour is white when finished";
        if (Colors > 1 && MinColorDelta < PaletteBuilder.MIN_DELTA - 0.6f) yield return $"two palette colours are {MinColorDelta:F1} apart";
        if (TitleColourWord != null && TitleColourShare < MIN_TITLE_COLOUR_SHARE)
            yield return $"the title says {TitleColourWord} but only {TitleColourShare:P0} of its colour is";
        if (LabelsOnLines > 0) yield return $"{LabelsOnLines} numbers do not fit their region where they appear";
        if (Unlabelled > 0) yield return $"{Unlabelled} regions never show a number";
    }
}
