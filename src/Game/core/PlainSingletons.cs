namespace Game.Core;

/// <summary>A service that is a plain object created on first use.</summary>
public abstract class NormalSingleton<T> where T : NormalSingleton<T>, new()
{
    static NormalSingleton() => Engine.StaticServices.Register(Destroy);

    private static T? _instance;

    public static T Instance => _instance ??= new T();

    /// <summary>Forgets the instance; the next <see cref="Instance"/> creates a new one.</summary>
    public static void Destroy() => _instance = null;

    internal static bool HasInstance => _instance != null;
}

/// <summary>A <see cref="NormalSingleton{T}"/> with short forwarding operations.</summary>
public abstract class TSingleton<T> : NormalSingleton<T> where T : TSingleton<T>, new()
{
    public static T I => Instance;

    public static void MakeInstance() => _ = Instance;

    public static void ReleaseInstance() => Destroy();
}
