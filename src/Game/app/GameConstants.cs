namespace Game.App;

/// <summary>
/// Tuning constants by name as the core services read them. The constant table installs its reader in
/// <see cref="Source"/>; a missing constant (or no table) reads as 0.
/// </summary>
public static class GameConstants
{
    public const string ResetTime = "ResetTime";
    public const string ResetDayOfWeek = "ResetDayOfWeek";

    // The reader the runtime's constant table installed.
    private sealed class State
    {
        public Func<string, double>? Source;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    public static Func<string, double>? Source { get => S.Source; set => S.Source = value; }

    public static double Get(string name)
    {
        var source = Source;
        if (source == null) return 0;
        try { return source(name); }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            return 0;
        }
    }
}
