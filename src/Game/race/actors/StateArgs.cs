namespace Game.Race.Actors;

/// <summary>Reading a state's entry arguments, the same for the racers' and the lobby cars' states.</summary>
public static class StateArgs
{
    /// <summary>Argument <paramref name="i"/> when it is a <typeparamref name="T"/>, else <paramref name="fallback"/>.</summary>
    public static T Arg<T>(object[] args, int i, T fallback) => args.Length > i && args[i] is T v ? v : fallback;

    /// <summary>Argument <paramref name="i"/> as a float (from a float, double or int); 0 otherwise or when missing.</summary>
    public static float FloatArg(object[] args, int i) => args.Length > i ? args[i] switch
    {
        float f => f,
        double d => (float)d,
        int n => n,
        _ => 0f,
    } : 0f;
}
