using Tintabloom.Data;

namespace Tintabloom.Coloring.Undo;

/// <summary>One region filled within an undo step: what it was, with the pixels it covered before.</summary>
public sealed record FillStepRegion(UITextRegion Region, UIColor Color, FinishedPiece Piece, PixelPatch Before);
