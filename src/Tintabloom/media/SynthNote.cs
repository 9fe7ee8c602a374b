namespace Tintabloom.Media;

/// <summary>One note for <see cref="SoundSynth.Render"/>: when it starts, how long it rings, its pitch and loudness.</summary>
/// <param name="Start">Start time in seconds.</param>
/// <param name="Duration">Seconds from the attack to silence, decay included.</param>
/// <param name="Frequency">Pitch in hertz.</param>
/// <param name="Gain">Peak amplitude before the mix is normalised.</param>
/// <param name="Brightness">0 for a pure sine, 1 for a triangle; values between blend the two.</param>
public readonly record struct SynthNote(double Start, double Duration, double Frequency, float Gain, float Brightness = 0f);
