using System.Numerics;

namespace Engine;

/// <summary>Shadows a light casts.</summary>
public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>
/// Parallel light shining along its transform's forward axis. The first enabled one lights the scene;
/// without one, surfaces get ambient light only.
/// </summary>
public sealed class DirectionalLight : Component
{
    // The runtime's enabled lights, in enabling order: a new runtime starts with none.
    private sealed class State
    {
        public readonly List<DirectionalLight> Enabled = new();
    }

    private static List<DirectionalLight> EnabledList => RuntimeServices.Of<State>().Enabled;

    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>
    /// Shadows of the main light: soft (filtered) or hard edges from a shadow map fitted to the main camera's view
    /// (<see cref="ShadowPass"/>), or none.
    /// </summary>
    public LightShadows Shadows { get; set; } = LightShadows.Soft;

    /// <summary>How the light was baked (recorded; the backend lights everything in real time).</summary>
    public LightBakingOutput BakingOutput { get; set; }

    /// <summary>The way the light travels (unit vector).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light that shades the scene: the first enabled one, or null.</summary>
    public static DirectionalLight? Main
    {
        get
        {
            foreach (var light in EnabledList)
            {
                if (light.IsActiveAndEnabled) return light;
            }
            return null;
        }
    }

    public override void OnEnable()
    {
        var enabled = EnabledList;
        enabled.RemoveAll(static c => !Exists(c));
        if (!enabled.Contains(this)) enabled.Add(this);
    }

    public override void OnDisable() => EnabledList.Remove(this);

    public override void OnDestroyed() => EnabledList.Remove(this);
}
