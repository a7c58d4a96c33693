namespace Engine;

/// <summary>Desktops do not vibrate: every call is accepted and does nothing.</summary>
public sealed class DesktopVibration : IVibration
{
    public bool HasVibrator => false;
    public void Initialize() { }
    public void Vibrate(long milliseconds, int amplitude = 255) { }
    public void VibrateWaveform(long[] durations, int[] amplitudes, int repeat = -1) { }
    public void Cancel() { }
}
