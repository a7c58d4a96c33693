namespace Game.Race.Session;

/// <summary>
/// The tutorial's switches the actors read. Stand-in for the tutorial manager: only its switches.
/// </summary>
public static class TutorialManager
{
    static TutorialManager() => Engine.StaticServices.Register(Reset);

    public static bool IsTutorialActive { get; set; }

    /// <summary>A tutorial race runs and its data asks for a running start.</summary>
    public static bool IsRunningStart { get; set; }

    public static void Reset()
    {
        IsTutorialActive = false;
        IsRunningStart = false;
    }
}
