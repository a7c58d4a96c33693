namespace Engine;

/// <summary>
/// A material copy on a graphic with named int properties. "_StencilComp" set to 6 (not-equal) makes the graphic an
/// inverted mask image: under a <see cref="StencilMask"/> it draws only outside the mask's shape.
/// </summary>
public sealed class UiMaterial
{
    /// <summary>The stencil comparison property.</summary>
    public const string StencilCompProperty = "_StencilComp";

    /// <summary>The not-equal stencil comparison.</summary>
    public const int StencilNotEqual = 6;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);

    public UiMaterial(string name = "UiMaterial") => Name = name;

    public string Name { get; set; }

    public void SetInt(string name, int value) => _ints[name] = value;

    public int GetInt(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public bool HasProperty(string name) => _ints.ContainsKey(name);

    /// <summary>A copy with the same properties.</summary>
    public UiMaterial Clone()
    {
        var copy = new UiMaterial(Name);
        foreach (var (k, v) in _ints) copy._ints[k] = v;
        return copy;
    }
}
