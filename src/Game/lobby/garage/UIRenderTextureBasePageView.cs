using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// The base of the page views that show the page's 3D model inside their panel: the view owns a render texture the
/// size of its raw-image widget and, on every entry, asks the 3D lobby to install a camera drawing the page's area into
/// it; the texture is released on every exit. A view without the widget behaves as a plain page view. Main thread.
/// </summary>
public class UIRenderTextureBasePageView : UIBasePageView
{
    public const string SELECT_ANIM_NAME = "Select";

    private RawImage? _renderTextureView;
    private RectTransform? _renderTextureViewRect;
    private RenderTexture? _targetTexture;

    /// <summary>The widget that shows the render texture (set up with the view).</summary>
    public RawImage? RenderTextureView
    {
        get => _renderTextureView is { } view && EngineObject.Exists(view) ? view : null;
        set
        {
            _renderTextureView = value;
            _renderTextureViewRect = null;
        }
    }

    /// <summary>On entry the widget colour is set to opaque white.</summary>
    public bool ResetImageColor { get; set; }

    /// <summary>On entry the widget's local scale is set to one.</summary>
    public bool ResetImageScale { get; set; }

    /// <summary>The rectangle of the widget, looked up on first use and then kept.</summary>
    public RectTransform? RenderTextureViewRect => _renderTextureViewRect ??= RenderTextureView?.RectTransform;

    /// <summary>The texture made so far (none before the first entry and after an exit).</summary>
    public RenderTexture? CurrentTexture => _targetTexture;

    /// <summary>
    /// The texture of the widget's size (each side truncated, at least 1): the one made before while the size holds,
    /// else a new one with a 24-bit depth buffer (the one before is released).
    /// </summary>
    public RenderTexture TargetTexture
    {
        get
        {
            var (w, h) = TextureSize(RenderTextureViewRect?.Rect.Size ?? Vector2.One);
            if (_targetTexture is { } texture && texture.Width == w && texture.Height == h) return texture;
            _targetTexture?.Release();
            _targetTexture = new RenderTexture(w, h, 24, name: $"{PageType} page view {w}x{h}");
            return _targetTexture;
        }
    }

    /// <summary>The pixel size of a widget rectangle: each side truncated and kept within 1 and the largest texture side.</summary>
    public static (int Width, int Height) TextureSize(Vector2 size) => (Side(size.X), Side(size.Y));

    private static int Side(float value) =>
        float.IsNaN(value) || value < 1f ? 1 : value >= RenderTexture.MaxSize ? RenderTexture.MaxSize : (int)value;

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType) => base.Initialize(page, pageType);

    /// <summary>Enters the view, then installs the page's render-texture camera and gives its texture to the widget.</summary>
    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        if (RenderTextureView is not { } view) return;
        var texture = TargetTexture;
        LobbyNotify.SendNotify(LobbyEvent.EventType.InstallRenderTextureCamera, PageType, texture);
        view.Texture = texture;
        if (ResetImageColor) view.Color = new Color(1f, 1f, 1f, 1f);
        if (ResetImageScale) view.Transform.LocalScale = Vector3.One;
    }

    public override void RefashView() => base.RefashView();

    /// <summary>Exits the view and releases its texture; the next entry installs a fresh one.</summary>
    public override void Exit()
    {
        base.Exit();
        _targetTexture?.Release();
        _targetTexture = null;
    }

    /// <summary>Shows or hides the widget (nothing without it); the garage and driver pages hide it while a model loads.</summary>
    public void SetActiveRenderTextureView(bool isActive)
    {
        if (RenderTextureView is { } view) view.SceneObject.SetActive(isActive);
    }
}
