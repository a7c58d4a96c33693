namespace Engine;

/// <summary>
/// A material copy on a graphic with named int properties ("_StencilComp" for a stencil mask). The desktop backend
/// has no stencil pass: such a graphic draws as a plain one.
/// </summary>
public sealed class UiMaterial
{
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
