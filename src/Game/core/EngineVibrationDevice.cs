using Engine;

namespace Game.Core;

/// <summary>The engine's device vibration service (<see cref="Device.Vibration"/>, read at each call) as the game's motor.</summary>
public sealed class EngineVibrationDevice : IVibrationDevice
{
    public static readonly EngineVibrationDevice Instance = new();

    public void Initialize() => Device.Vibration.Initialize();

    public void Vibrate(long milliseconds, int amplitude) => Device.Vibration.Vibrate(milliseconds, amplitude);

    /// <summary>Played once: no repeat.</summary>
    public void PlayWaveform(long[] durations, int[] amplitudes) => Device.Vibration.VibrateWaveform(durations, amplitudes, -1);
}
