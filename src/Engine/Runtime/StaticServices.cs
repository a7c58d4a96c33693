using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The one reset of every static service, for tests that start from a fresh process state. A class that keeps
/// process-wide state registers how to forget it, once, from its static constructor:
/// <c>static RaceStorage() => StaticServices.Register(Clear);</c>. A class whose statics were never touched has no
/// state to forget and is registered on its first use. <see cref="ResetAll"/> runs only the resets registered: a class
/// that keeps process-wide state and registers none keeps it across a reset. Registration is thread-safe; <see cref="ResetAll"/> runs on the thread that owns the services (the main
/// thread of the runtime), between runs, never during a frame.
/// </summary>
public static class StaticServices
{
    private static readonly Lock Gate = new();
    private static readonly List<Action> Resets = [];
    private static readonly HashSet<Type> Owners = [];

    /// <summary>How many resets are registered.</summary>
    public static int Count
    {
        get
        {
            lock (Gate) return Resets.Count;
        }
    }

    /// <summary>Adds a service's reset; resets run in the order their services were first used.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        var owner = OwnerOf(reset);
        lock (Gate)
        {
            Resets.Add(reset);
            if (owner is not null) Owners.Add(owner);
        }
    }

    /// <summary>Whether a reset of <paramref name="owner"/> (a closed type) is registered.</summary>
    public static bool Registers(Type owner)
    {
        lock (Gate) return Owners.Contains(owner);
    }

    /// <summary>
    /// The type a reset belongs to: the declaring type of its method, or for a lambda the type the compiler-made closure
    /// class is nested in (closed over the same type arguments when that type is generic).
    /// </summary>
    private static Type? OwnerOf(Action reset)
    {
        var type = reset.Method.DeclaringType;
        while (type is { IsNested: true } && type.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            var outer = type.DeclaringType!;
            type = outer.IsGenericTypeDefinition && type.IsConstructedGenericType
                ? outer.MakeGenericType(type.GetGenericArguments()[..outer.GetGenericArguments().Length])
                : outer;
        }
        return type;
    }

    /// <summary>
    /// Runs every registered reset. One that throws does not stop the others; the failures are thrown together
    /// afterwards.
    /// </summary>
    public static void ResetAll()
    {
        RuntimeServices.Current.Clear();
        Action[] resets;
        lock (Gate) resets = [.. Resets];
        List<Exception>? failures = null;
        foreach (var reset in resets)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                (failures ??= []).Add(e);
            }
        }

        if (failures is not null) throw new AggregateException("a static service could not be reset", failures);
    }
}
