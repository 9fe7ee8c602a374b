using Tintabloom.Data;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Coloring;

/// <summary>A picture's content files, read and decoded: the piece data, the line art with the walls, and for a version-2 picture the code and origin images.</summary>
public sealed record PictureFiles(
    ColorDataList piece,
    (LineArtLayer art, Dictionary<int, HashSet<int>> walls) map,
    (Texture2D code, Texture2D origin)? canvas);
