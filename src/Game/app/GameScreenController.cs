using Engine;

namespace Game.App;

/// <summary>Caps the rendering resolution on very wide screens and letterboxes a camera to a standard aspect.</summary>
public sealed class GameScreenController
{
    private float _deviceWidth;
    private float _deviceHeight;
    private float _deviceRatio;
    private readonly Dictionary<ResolutionType, (int Width, int Height)> _resolutionDic = [];

    public float DeviceWidth => _deviceWidth;

    public float DeviceHeight => _deviceHeight;

    /// <summary>Records the screen size (from the device unless given) and fills the size table.</summary>
    public void Initialize(int? width = null, int? height = null)
    {
        _deviceWidth = width ?? Device.SystemInfo.ScreenWidth;
        _deviceHeight = height ?? Device.SystemInfo.ScreenHeight;
        _deviceRatio = _deviceWidth > 0 ? _deviceHeight / _deviceWidth : 0f;
        _resolutionDic.Clear();
        _resolutionDic[ResolutionType.SD] = (720, 480);
        _resolutionDic[ResolutionType.HD] = (1280, 720);
        _resolutionDic[ResolutionType.FHD] = (1920, 1080);
        _resolutionDic[ResolutionType.UHD] = (3840, 2160);
    }

    /// <summary>Screens wider than 1920 pixels are set to the FHD width at the device's aspect.</summary>
    public void AutoScreenResolution()
    {
        if (_deviceWidth > _resolutionDic[ResolutionType.FHD].Width) SetScreenResolution(ResolutionType.FHD, 1f);
    }

    /// <summary>The type's width × <paramref name="scale"/> and the device's aspect, whole pixels, full screen.</summary>
    public (int Width, int Height) SetScreenResolution(ResolutionType type, float scale)
    {
        float width = _resolutionDic[type].Width * scale;
        int w = (int)width;
        int h = (int)(_deviceRatio * width);
        GraphicsSettings.RequestResolution(w, h, fullScreen: true);
        return (w, h);
    }

    /// <summary>Letterboxes <paramref name="camera"/> to the type's aspect (bars above and below, or left and right).</summary>
    public void SetCameraResolution(ResolutionType type, Camera camera) => camera.Rect = CameraRect(type);

    public ViewRect CameraRect(ResolutionType type)
    {
        var (w, h) = _resolutionDic[type];
        float a = (float)w / h;
        float d = _deviceWidth / _deviceHeight;
        return a >= d ? new ViewRect(0f, (1f - d / a) / 2f, 1f, d / a) : new ViewRect((1f - a / d) / 2f, 0f, a / d, 1f);
    }
}
