namespace Game.Core;

/// <summary>The device's vibration motor.</summary>
public interface IVibrationDevice
{
    void Initialize();

    /// <summary>One vibration of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1 to 255).</summary>
    void Vibrate(long milliseconds, int amplitude);

    /// <summary>A waveform of durations and amplitudes, played once.</summary>
    void PlayWaveform(long[] durations, int[] amplitudes);
}
