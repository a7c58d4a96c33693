using Game.App;
using Game.Core;

namespace Game.Race.Hud;

/// <summary>
/// The vibration the HUD controls and garage pages ask for: played on the game manager's vibration controller (which
/// honours the player's option), and reported to the runtime's listeners (<see cref="Played"/>: tests and tools). Main thread only.
/// </summary>
public static class HudVibration
{
    /// <summary>Reported for every pattern asked for.</summary>
    public static readonly Engine.RuntimeReport<VibrationPatternType> Played = new("a vibration asked for");

    public static void Play(VibrationPatternType pattern)
    {
        GameManager.GetInstance?.Vibration?.Play(pattern);
        Played.Raise(pattern);
    }
}
