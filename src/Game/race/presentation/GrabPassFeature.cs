using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// The grab feature, run for every camera: a camera whose image does not go straight to the screen (one that draws
/// into a render texture, or a screen camera with a post effect, which draws into an intermediate image) publishes a
/// copy of its finished colour image under a global texture name ("_CustomCameraTexture" by default) for
/// refraction-style materials, at the downsampled size taken once at construction; then its filtered pass draws the
/// opaque renderers on <see cref="Settings.layerMask"/> whose shaders carry one of the pass tags, over the image and
/// after the copy, so they can read it. A camera straight to the screen gets neither pass, and no camera does while
/// the layer mask names no layer (nothing reads the copy). Main thread, before the frame plan is built.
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

    /// <summary>The order point after the see-through renderers, where the grab runs by default.</summary>
    public const int AFTER_RENDERING_TRANSPARENTS = 500;

    /// <summary>The feature's settings.</summary>
    public sealed class Settings
    {
        public string Texture2DPropertyName = "_CustomCameraTexture";
        public int passEvent = AFTER_RENDERING_TRANSPARENTS;
        public DownsamplingMethod downsamplingMethod = DownsamplingMethod.None;

        /// <summary>The layers of the renderers that read the grabbed image (none until a scene names its layer).</summary>
        public int layerMask;

        /// <summary>The shader pass tags the filtered pass draws: the scene's forward and unlit shaders.</summary>
        public List<string> shaderTagStrings = [Shader.PassForward, Shader.PassUnlit];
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

        /// <summary>Its order point in the camera's frame.</summary>
        public int RenderPassEvent { get; init; } = AFTER_RENDERING_TRANSPARENTS;

        public static int DivisorOf(DownsamplingMethod method) => method switch
        {
            DownsamplingMethod._2xBilinear => 2,
            DownsamplingMethod._4xBox or DownsamplingMethod._4xBilinear => 4,
            _ => 1,
        };
    }

    /// <summary>The filtered step right after the grab: which opaque renderers are drawn over the grabbed image.</summary>
    public sealed class GrabFilteredRenderPass(int layerMask, IReadOnlyList<string> shaderTags)
    {
        public const string PASS_NAME = "GrabFilteredRenderPass";

        public int _layerMask = layerMask;
        public IReadOnlyList<string> _shaderTagIdList = shaderTags;

        /// <summary>Its order point: one after the grab's.</summary>
        public int RenderPassEvent { get; init; } = AFTER_RENDERING_TRANSPARENTS + 1;
    }

    public Settings _settings = new();
    private GrabPass? _grabPass;
    private GrabFilteredRenderPass? _renderPass;

    public GrabPass? Pass => _grabPass;

    public GrabFilteredRenderPass? FilteredPass => _renderPass;

    public void Create()
    {
        _grabPass = new GrabPass(_settings.Texture2DPropertyName, _settings.downsamplingMethod, (int)Camera.ScreenSize.X, (int)Camera.ScreenSize.Y)
        {
            RenderPassEvent = _settings.passEvent,
        };
        _renderPass = new GrabFilteredRenderPass(_settings.layerMask, _settings.shaderTagStrings.ToArray()) { RenderPassEvent = _settings.passEvent + 1 };
    }

    /// <summary>Whether the camera's image goes straight to the screen (no render texture, no post effect): then it gets neither pass.</summary>
    public static bool DrawsToBackBuffer(Camera camera) => camera.TargetTexture is null && camera.PostEffect is null;

    /// <summary>Whether the camera gets the grab passes this frame.</summary>
    public static bool Applies(Camera camera) => !DrawsToBackBuffer(camera);

    /// <summary>Whether anything reads the grabbed image: the filtered pass names the layers of the renderers that do.</summary>
    public bool HasReaders => _renderPass is { _layerMask: not 0 };

    /// <summary>
    /// Enqueues the grab and then the filtered pass for the camera; a camera straight to the screen loses any it had,
    /// and so does every camera while nothing reads the image (no layer named), so no frame is copied for nobody.
    /// </summary>
    public void AddRenderPasses(Camera camera)
    {
        if (_grabPass is null || _renderPass is null) return;
        if (!Applies(camera) || !HasReaders)
        {
            if (camera.CopyColorToGlobal == _grabPass.GlobalProperty)
            {
                camera.CopyColorToGlobal = null;
                camera.GrabFilteredLayerMask = 0;
            }
            return;
        }
        camera.CopyColorToGlobal = _grabPass.GlobalProperty;
        camera.CopyColorDownsample = _grabPass.Divisor;
        camera.GrabFilteredLayerMask = _renderPass._layerMask;
        camera.GrabFilteredPassTags = _renderPass._shaderTagIdList;
    }
}
