using Game.Core;

namespace Game.Race.Hud;

/// <summary>
/// The vibration the HUD controls ask for: played on <see cref="Controller"/> when one is set, and reported to
/// <see cref="Played"/> (tests and tools). Main thread only.
/// </summary>
public static class HudVibration
{
    static HudVibration() => Engine.StaticServices.Register(() => { Controller = null; Played = null; });

    /// <summary>The device's vibration controller, or none.</summary>
    public static GameVibrationController? Controller { get; set; }

    /// <summary>Raised for every pattern asked for.</summary>
    public static event Action<VibrationPatternType>? Played;

    public static void Play(VibrationPatternType pattern)
    {
        Controller?.Play(pattern);
        Played?.Invoke(pattern);
    }
}
