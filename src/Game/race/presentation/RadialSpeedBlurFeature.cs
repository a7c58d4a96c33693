using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// The radial speed blur as a pipeline feature: every frame each game camera (not preview or reflection cameras)
/// gets the blur material as its post pass with "_Intensity" = the run's shared <see cref="GlobalBlurStrength"/>.
/// Without a material it does nothing. Main thread, before the frame plan is built.
/// </summary>
public sealed class RadialSpeedBlurFeature
{
    public const string k_TextureName = "_RadialSpeedBlurTexture";
    public const string IntensityProperty = "_Intensity";

    /// <summary>How far the engine's radial blur smears per unit of intensity (share of the way to the centre).</summary>
    public const float AmountPerIntensity = 0.04f;

    /// <summary>The feature's settings.</summary>
    public sealed class BlurSettings
    {
        public Material? BlurMaterial;
    }

    public BlurSettings Settings = new();

    /// <summary>The strength every camera with the feature uses; the last controller to run in a frame decides it.</summary>
    public static float GlobalBlurStrength { get => S.GlobalBlurStrength; set => S.GlobalBlurStrength = value; }

    private sealed class State
    {
        public float GlobalBlurStrength;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>The strength the pass blits with (copied from <see cref="GlobalBlurStrength"/> per camera).</summary>
    public float BlurStrength { get; private set; }

    public void Create() => Settings.BlurMaterial ??= new Material(Engine.Shader.RadialBlur, "RadialSpeedBlur");

    public void AddRenderPasses(Camera camera)
    {
        if (Settings.BlurMaterial is not { } material) return;
        BlurStrength = GlobalBlurStrength;
        if (camera.Kind != CameraKind.Game) return;
        material.SetFloat(IntensityProperty, BlurStrength);
        material.SetFloat("_Amount", BlurStrength * AmountPerIntensity);
        camera.PostEffect = material;
    }
}
