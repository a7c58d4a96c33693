using Engine;

namespace Sample;

/// <summary>
/// Holds a generated scene's scene-wide lighting while the scene is loaded: puts a weather look's ambient light and
/// fog in force and, when its object goes with the scene, puts back the lighting, fog and sky that were there before,
/// so the next scene does not inherit a night or a rain.
/// </summary>
public sealed class SceneLightingScope : Component
{
    private LightingProfile? _before;
    private (bool On, Color Color, float Start, float End) _fogBefore;
    private Material? _skyBefore;

    public void Apply(SampleWeather.Look look)
    {
        // What was there before the first look is what goes back; a second look changes nothing of it.
        if (_before is null)
        {
            _before = RenderSettings.CaptureLighting();
            _fogBefore = (RenderSettings.FogEnabled, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd);
            _skyBefore = RenderSettings.Skybox;
        }
        RenderSettings.AmbientColor = look.Ambient;
        RenderSettings.SkyColor = look.Sky.Horizon;
        RenderSettings.FogEnabled = look.Fog;
        if (look.Fog)
        {
            RenderSettings.FogColor = look.FogColor;
            RenderSettings.FogStart = look.FogStart;
            RenderSettings.FogEnd = look.FogEnd;
        }
    }

    public override void OnDestroyed()
    {
        if (_before is null) return;
        RenderSettings.ApplyLighting(_before);
        (RenderSettings.FogEnabled, RenderSettings.FogColor, RenderSettings.FogStart, RenderSettings.FogEnd) = _fogBefore;
        RenderSettings.Skybox = _skyBefore;
        _before = null;
    }
}
