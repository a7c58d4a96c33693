namespace Game.Core;

/// <summary>A service that is a plain object created on first use, the current runtime's (<see cref="Engine.RuntimeServices"/>).</summary>
public abstract class NormalSingleton<T> where T : NormalSingleton<T>, new()
{
    public static T Instance => Engine.RuntimeServices.Of<T>();

    /// <summary>Forgets the instance; the next <see cref="Instance"/> creates a new one.</summary>
    public static void Destroy() => Engine.RuntimeServices.Current.Set<T>(null);

    internal static bool HasInstance => Engine.RuntimeServices.Current.Find<T>() != null;
}

/// <summary>A <see cref="NormalSingleton{T}"/> with short forwarding operations.</summary>
public abstract class TSingleton<T> : NormalSingleton<T> where T : TSingleton<T>, new()
{
    public static T I => Instance;

    public static void MakeInstance() => _ = Instance;

    public static void ReleaseInstance() => Destroy();
}
