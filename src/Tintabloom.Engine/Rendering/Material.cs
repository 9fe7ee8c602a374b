using Tintabloom.Engine.Graphics;

namespace Tintabloom.Engine.Rendering;

/// <summary>A shader (assets/shaders/NAME.fs, optional NAME.vs, GLSL 330) with named textures, numbers, colours and keywords.
/// Each enabled keyword becomes a #define in the shader source.</summary>
public sealed class Material(string shader)
{
    private readonly SortedSet<string> keywords = new(StringComparer.Ordinal);

    /// <summary>Name of the shader files without extension.</summary>
    public string Shader { get; } = shader;

    /// <summary>Textures by uniform name (texture slot 0 is the drawn texture itself).</summary>
    public Dictionary<string, Texture2D> Textures { get; } = [];

    /// <summary>Float uniforms by name.</summary>
    public Dictionary<string, float> Floats { get; } = [];

    /// <summary>Integer uniforms by name.</summary>
    public Dictionary<string, int> Ints { get; } = [];

    /// <summary>Colour uniforms (vec4) by name.</summary>
    public Dictionary<string, Color> Colors { get; } = [];

    /// <summary>The enabled keywords, sorted (they select a shader variant).</summary>
    public IReadOnlyCollection<string> Keywords => keywords;

    /// <summary>Sets a texture uniform.</summary>
    public void SetTexture(string name, Texture2D texture) => Textures[name] = texture;

    /// <summary>Sets a float uniform.</summary>
    public void SetFloat(string name, float value) => Floats[name] = value;

    /// <summary>Sets an integer uniform.</summary>
    public void SetInt(string name, int value) => Ints[name] = value;

    /// <summary>Sets a colour uniform.</summary>
    public void SetColor(string name, Color value) => Colors[name] = value;

    /// <summary>Reads a float uniform (0 when unset).</summary>
    public float GetFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Enables a keyword.</summary>
    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    /// <summary>Disables a keyword.</summary>
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    /// <summary>True when a keyword is enabled.</summary>
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The key of the shader variant: name plus keywords.</summary>
    public string VariantKey => keywords.Count == 0 ? Shader : Shader + "|" + string.Join(",", keywords);
}
