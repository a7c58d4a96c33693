/*
 * Satisfies IVibrationDevice with empty methods, so callers can use the shared Instance without
 * checking whether a motor exists.
 */
namespace Game.Core;

/// <summary>A device without a vibration motor.</summary>
public sealed class NoVibrationDevice : IVibrationDevice
{
    public static readonly NoVibrationDevice Instance = new();

    public void Initialize()
    {
    }

    public void Vibrate(long milliseconds, int amplitude)
    {
    }

    public void PlayWaveform(long[] durations, int[] amplitudes)
    {
    }
}
