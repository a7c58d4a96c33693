using Engine;
using Game.Core;

namespace Game.Lobby.Social;

/// <summary>
/// The forced media volume of the voice chat. The desktop has no such audio routing: each switch is a logged no-op
/// (kept so the calls stay where a device build makes them). Main thread only.
/// </summary>
public static class VivoxMediaVolumeHelper
{
    public const int STREAM_MUSIC = 3;
    public const int ADJUST_SAME = 0;

    /// <summary>The last value asked for.</summary>
    public static bool ForceMediaVolume { get => RuntimeServices.Of<State>().ForceMediaVolume; private set => RuntimeServices.Of<State>().ForceMediaVolume = value; }

    private sealed class State
    {
        public bool ForceMediaVolume;
    }

    public static void SetForceMediaVolume(bool enable)
    {
        ForceMediaVolume = enable;
        Debug.Log($"[Voice] SetForceMediaVolume({enable}) has no effect on this platform.");
    }

    public static void Reapply() => SetForceMediaVolume(true);

    public static void PreferMediaInBackground() => Debug.Log("[Voice] PreferMediaInBackground has no effect on this platform.");

    public static void PreferCommOnResume() => Debug.Log("[Voice] PreferCommOnResume has no effect on this platform.");
}
