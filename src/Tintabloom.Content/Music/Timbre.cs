namespace Tintabloom.Content.Music;

/// <summary>The voices of the synthesiser.</summary>
public enum Timbre
{
    /// <summary>Soft electric-piano bell (two-operator FM whose brightness fades).</summary>
    Bell,

    /// <summary>Breathy sine flute with a late vibrato.</summary>
    Flute,

    /// <summary>Plucked string: harmonics that fade faster the higher they are.</summary>
    Pluck,
}
