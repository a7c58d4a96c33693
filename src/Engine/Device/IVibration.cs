namespace Engine;

/// <summary>Device vibration (a no-op on the desktop).</summary>
public interface IVibration
{
    /// <summary>True when the device can vibrate.</summary>
    bool HasVibrator { get; }

    /// <summary>Prepares the service (safe to call more than once).</summary>
    void Initialize();

    /// <summary>One pulse of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1..255).</summary>
    void Vibrate(long milliseconds, int amplitude = 255);

    /// <summary>A pattern: alternating durations in milliseconds with their amplitudes; <paramref name="repeat"/> is the index to loop from, -1 for none.</summary>
    void VibrateWaveform(long[] durations, int[] amplitudes, int repeat = -1);

    /// <summary>Stops any vibration.</summary>
    void Cancel();
}
