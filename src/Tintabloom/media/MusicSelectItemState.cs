namespace Tintabloom.Media;

/// <summary>What a row of the music dialog shows.</summary>
public enum MusicSelectItemState
{
    Default = 0,
    Normal = 1,
    Downloading = 2,
    Playing = 3,
    Loading = 4,
}
