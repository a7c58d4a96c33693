using Engine;

namespace Game.App;

/// <summary>
/// Chooses the graphics quality level (the stored option, else the device's memory), the frame rate and the physics
/// step, keeps the screen awake, switches shadows and fog, and locks the orientation (a no-op on the desktop). Owned
/// by the game manager; main thread.
/// </summary>
public sealed class GameGraphicController
{
    public const int MIDDLE_MEMORY_SIZE = 5120;
    public const int LOW_MEMORY_SIZE = 3072;
    public const string GRAPHIC_LEVEL_KEY = "GameOption_GraphicLevel";
    public const string MAIN_LIGHT_TAG = "MAIN_LIGHT";

    private readonly Func<ISettingsStore> _settings;
    private QualityLevel _qualityLevel;
    private GameScreenController? _screenController;
    private int _targetFrameRate;

    /// <summary>A controller over the engine's settings store.</summary>
    public GameGraphicController() : this(() => Settings.Store)
    {
    }

    public GameGraphicController(Func<ISettingsStore> settings) => _settings = settings;

    public QualityLevel CurrentQualityLevel => _qualityLevel;

    public bool IsHighDevice => _qualityLevel == QualityLevel.High;

    public bool IsLowDevice => _qualityLevel == QualityLevel.Low;

    public int TargetFrameRate => _targetFrameRate;

    public GameScreenController? ScreenController => _screenController;

    /// <summary>The device's system memory in MB.</summary>
    public static int MemorySize => Device.SystemInfo.SystemMemoryMB;

    /// <summary>Device set-up: no vsync, running in the background, the screen awake, the screen controller, the level.</summary>
    public void Initialize()
    {
        GraphicsSettings.VSync = false;
        GraphicsSettings.RunInBackground = true;
        GraphicsSettings.NeverSleep = true;
        _screenController = new GameScreenController();
        _screenController.Initialize();
        SetQualityLevel(ChooseLevel(_settings(), MemorySize));
    }

    /// <summary>
    /// The stored option "GameOption_GraphicLevel" clamped to Low..High (a stored value out of range never reaches the
    /// engine), else the memory rule: below 3073 MB Low, up to 5120 MB Default, above High.
    /// </summary>
    public static QualityLevel ChooseLevel(ISettingsStore settings, int memoryMB)
    {
        if (settings.HasKey(GRAPHIC_LEVEL_KEY))
        {
            int stored = settings.GetInt(GRAPHIC_LEVEL_KEY);
            int clamped = Math.Clamp(stored, (int)QualityLevel.Low, (int)QualityLevel.High);
            if (clamped != stored) Engine.Log.Warning($"[Graphics] Stored graphics level {stored} is out of range; {(QualityLevel)clamped} is used.");
            return (QualityLevel)clamped;
        }
        if (memoryMB > MIDDLE_MEMORY_SIZE) return QualityLevel.High;
        if (memoryMB > LOW_MEMORY_SIZE) return QualityLevel.Default;
        return QualityLevel.Low;
    }

    /// <summary>Applies a level: the engine's quality, 30 or 60 frames per second, the resolution cap, one physics step per frame.</summary>
    public void SetQualityLevel(QualityLevel level)
    {
        level = (QualityLevel)Math.Clamp((int)level, (int)QualityLevel.Low, (int)QualityLevel.High);
        _qualityLevel = level;
        // The race and the lobby ask the game manager whether the device is low or high end.
        GameManager.qualityLevel = (GameManager.QualityLevel)(int)level;
        GraphicsSettings.QualityLevel = (int)level;
        _targetFrameRate = level == QualityLevel.Low ? 30 : 60;
        GraphicsSettings.TargetFrameRate = _targetFrameRate;
        _screenController?.AutoScreenResolution();
        Time.FixedDeltaTime = 1f / _targetFrameRate;
    }

    /// <summary>Locks the screen to landscape: the desktop has no orientation, so this never fails.</summary>
    public void SetAutorotateLandscape()
    {
    }

    /// <summary>Soft shadows on every light of an object tagged "MAIN_LIGHT" when enabled, none otherwise.</summary>
    public void SetEnableShadow(bool isEnable)
    {
        foreach (var light in GraphicsSettings.LightsWithTag(MAIN_LIGHT_TAG))
            light.Shadows = isEnable ? LightShadows.Soft : LightShadows.None;
    }

    /// <summary>Fog colour and distances.</summary>
    public void SetFog(float r, float g, float b, float a, float start, float end)
    {
        RenderSettings.FogColor = new Color(r, g, b, a);
        RenderSettings.FogStart = start;
        RenderSettings.FogEnd = end;
    }

    public void InitializeFPS()
    {
    }
}
