using Game.App;
using Game.Core;

namespace Game.Race.Hud;

/// <summary>
/// The vibration the HUD controls and garage pages ask for: played on the game manager's vibration controller (which
/// honours the player's option), and reported to <see cref="Played"/> (tests and tools). Main thread only.
/// </summary>
public static class HudVibration
{
    static HudVibration() => Engine.StaticServices.Register(() => Played = null);

    /// <summary>Raised for every pattern asked for.</summary>
    public static event Action<VibrationPatternType>? Played;

    public static void Play(VibrationPatternType pattern)
    {
        GameManager.GetInstance?.Vibration?.Play(pattern);
        Played?.Invoke(pattern);
    }
}
