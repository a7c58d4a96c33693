namespace Game.Race.Session;

/// <summary>
/// The tutorial's switches that race code reads, and the hooks it calls while a tutorial race runs. Stand-in for the
/// tutorial manager: the switches, and hooks that the tutorial races install (<see cref="UserPositionHook"/>,
/// <see cref="UserLapsHook"/>); with none installed a hook does nothing.
/// </summary>
public static class TutorialManager
{
    static TutorialManager() => Engine.StaticServices.Register(Reset);

    public static bool IsTutorialActive { get; set; }

    /// <summary>A tutorial race runs and its data asks for a running start.</summary>
    public static bool IsRunningStart { get; set; }

    /// <summary>The first tutorial race is the one being started (its loading shows the common page).</summary>
    public static bool IsFirstTutorial { get; set; }

    /// <summary>A tutorial race runs with the standing countdown start.</summary>
    public static bool IsDefaultStart => IsTutorialActive && !IsRunningStart;

    /// <summary>Places the racers in a tutorial race (in place of the start grid).</summary>
    public static Action? UserPositionHook { get; set; }

    /// <summary>A locally simulated racer completed a lap in a tutorial race.</summary>
    public static Action<byte>? UserLapsHook { get; set; }

    public static void InitializeUserPosition()
    {
        if (UserPositionHook is { } hook) hook();
        else RaceManager.InitializeUserPosition();
    }

    public static void UpdateUserLaps(byte userIndex) => UserLapsHook?.Invoke(userIndex);

    public static void Reset()
    {
        IsTutorialActive = false;
        IsRunningStart = false;
        IsFirstTutorial = false;
        UserPositionHook = null;
        UserLapsHook = null;
    }
}
