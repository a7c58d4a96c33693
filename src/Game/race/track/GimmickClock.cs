using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>The race clock as the moving gimmicks read it: the server's seconds since the race began, and the race state.</summary>
public static class GimmickClock
{
    /// <summary>Largest race clock value taken as valid.</summary>
    public const float VALID_LIMIT = 6e10f;

    /// <summary>Largest gap to the race clock a gimmick's own clock may drift before it snaps back.</summary>
    public const float SNAP_GAP = 0.1f;

    public static bool IsValid(float clock) => clock < VALID_LIMIT;

    /// <summary><paramref name="runningTime"/> snapped to the race clock when it is valid and more than 0.1 s away.</summary>
    public static float Snap(float runningTime, float clock) =>
        IsValid(clock) && MathF.Abs(clock - runningTime) > SNAP_GAP ? clock : runningTime;

    /// <summary>The race state a gimmick sees; the live race manager's unless a gimmick is given its own source.</summary>
    public static RaceManager.RaceState State(Func<RaceManager.RaceState>? source) => source?.Invoke() ?? RaceManager.StateType;
}
