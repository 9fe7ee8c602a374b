using System.Numerics;

namespace Tintabloom.Engine.Input;

/// <summary>One finger (or the mouse as finger 0) during the current frame; positions in window pixels, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
