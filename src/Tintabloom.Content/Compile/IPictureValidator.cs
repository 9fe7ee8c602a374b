namespace Tintabloom.Content.Compile;

/// <summary>Checks a compiled picture before it is published.</summary>
public interface IPictureValidator
{
    /// <summary>Returns null when the picture is sound, otherwise the reason it must not be published.</summary>
    string? Validate(string treeRoot, CompiledPicture p);
}
