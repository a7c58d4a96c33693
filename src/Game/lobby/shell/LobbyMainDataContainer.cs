using System.Text.Json;
using Engine;

namespace Game.Lobby.Shell;

/// <summary>
/// The data asset of a main lobby folder ("LobbyMainData.asset", JSON): the template of the model, its light maps in
/// light-map index order, its environment reflection, and the ambient, sky and reflection light those stand for on a
/// backend that bakes nothing. Texture names are asset addresses.
/// </summary>
public sealed class LobbyMainDataContainer
{
    /// <summary>The template address of the model; its root carries a <see cref="Lobby3DMain"/>.</summary>
    public string Prefab { get; set; } = string.Empty;

    /// <summary>The colour light maps, in light-map index order.</summary>
    public List<string> LightmapLight { get; set; } = [];

    /// <summary>The reflection cube map.</summary>
    public string EnvironmentReflection { get; set; } = string.Empty;

    /// <summary>The ambient light the light maps stand for.</summary>
    public float[] Ambient { get; set; } = [0.38f, 0.40f, 0.45f, 1f];

    /// <summary>The sky colour of the main lobby.</summary>
    public float[] SkyTint { get; set; } = [0.53f, 0.71f, 0.89f, 1f];

    /// <summary>The light the environment reflection adds (alpha is its strength).</summary>
    public float[] ReflectionTint { get; set; } = [0f, 0f, 0f, 0f];

    /// <summary>The container of a JSON text; a clear error for text that is no such asset.</summary>
    public static LobbyMainDataContainer Parse(string json, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<LobbyMainDataContainer>(json, Assets.JsonOptions)
                   ?? throw new InvalidDataException($"{source} is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source} is not a main lobby data asset: {e.Message}", e);
        }
    }

    public static Color ToColor(float[]? rgba, Color fallback) => rgba switch
    {
        [var r, var g, var b] => new Color(r, g, b),
        [var r, var g, var b, var a] => new Color(r, g, b, a),
        _ => fallback,
    };
}
