using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// The grab feature: cameras that draw into a render texture publish a copy of their finished colour image under a
/// global texture name ("_CustomCameraTexture" by default) for refraction-style materials, at the downsampled size
/// taken once at construction. Cameras that draw straight to the screen get nothing. The copy, not the camera's live
/// target, is what the global names. Main thread, before the frame plan is built.
/// </summary>
public sealed class GrabPassFeature
{
    public enum DownsamplingMethod
    {
        None = 0,
        _2xBilinear = 1,
        _4xBox = 2,
        _4xBilinear = 3,
    }

    /// <summary>The feature's settings.</summary>
    public sealed class Settings
    {
        public string Texture2DPropertyName = "_CustomCameraTexture";
        public int passEvent = 500;
        public DownsamplingMethod downsamplingMethod = DownsamplingMethod.None;
        public int layerMask = -1;
    }

    /// <summary>The grab step: the copy's size and name.</summary>
    public sealed class GrabPass
    {
        public const string PASS_NAME = "GrabPass";

        public GrabPass(string globalProperty, DownsamplingMethod method, int screenWidth, int screenHeight)
        {
            GlobalProperty = globalProperty;
            Method = method;
            Divisor = DivisorOf(method);
            Width = screenWidth / Divisor;
            Height = screenHeight / Divisor;
        }

        public string GlobalProperty { get; }
        public DownsamplingMethod Method { get; }
        public int Divisor { get; }
        public int Width { get; }
        public int Height { get; }

        public static int DivisorOf(DownsamplingMethod method) => method switch
        {
            DownsamplingMethod._2xBilinear => 2,
            DownsamplingMethod._4xBox or DownsamplingMethod._4xBilinear => 4,
            _ => 1,
        };
    }

    public Settings _settings = new();
    private GrabPass? _grabPass;

    public GrabPass? Pass => _grabPass;

    public void Create() =>
        _grabPass = new GrabPass(_settings.Texture2DPropertyName, _settings.downsamplingMethod, (int)Camera.ScreenSize.X, (int)Camera.ScreenSize.Y);

    /// <summary>Whether the camera gets the grab passes: only cameras that draw into a render texture.</summary>
    public static bool Applies(Camera camera) => camera.TargetTexture is not null;

    public void AddRenderPasses(Camera camera)
    {
        if (_grabPass is null || !Applies(camera)) return;
        camera.CopyColorToGlobal = _grabPass.GlobalProperty;
        camera.CopyColorDownsample = _grabPass.Divisor;
    }
}
