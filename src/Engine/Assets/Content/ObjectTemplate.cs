using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// An object template served by content: a data file naming a template registered in code
/// (<see cref="Assets.RegisterTemplate"/>), so content carries data only. New objects come from <see cref="Instantiate"/>.
/// </summary>
public sealed class ObjectTemplate
{
    /// <summary>The registered template's address.</summary>
    [JsonPropertyName("template")] public string Template { get; set; } = string.Empty;

    /// <summary>True when the named template is registered.</summary>
    public bool IsAvailable => !string.IsNullOrEmpty(Template) && Assets.HasTemplate(Template);

    /// <summary>
    /// A new object built from the template under <paramref name="parent"/> (keeping its built pose in world space when
    /// <paramref name="worldPositionStays"/>), active as built; null when the template is not registered.
    /// </summary>
    public SceneObject? Instantiate(Transform? parent, bool worldPositionStays)
    {
        var o = Assets.Instantiate(Template);
        if (o is null) return null;
        if (parent is not null) o.Transform.SetParent(parent, keepWorld: worldPositionStays);
        return o;
    }
}
