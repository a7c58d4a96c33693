using System.Reflection;
using System.Runtime.Loader;

namespace Desktop.Tests.Journeys;

/// <summary>
/// A <see cref="RoomPlayer"/> (a whole desktop game, headless) in a load context of its own: the engine, its backend,
/// the game, the sample content, the desktop program and this test assembly are loaded again for it, so its statics
/// (the runtime, the user, the network, the scene and popup managers, the log) are its own and two games run side by
/// side in one process; the runtime libraries and the test framework are shared. Spoken to by member name with plain
/// values. Test thread only.
/// </summary>
internal sealed class IsolatedGame : IDisposable
{
    private static readonly HashSet<string> OwnCopies = new(StringComparer.OrdinalIgnoreCase)
        { "Engine", "Engine.Raylib", "Game", "Sample", "Desktop", "Desktop.Tests", "Jitter2" };

    private readonly Type _type;
    private readonly object _player;

    public IsolatedGame(string name, params string[] args)
    {
        var context = new GameContext(name);
        var assembly = context.LoadFromAssemblyName(typeof(RoomPlayer).Assembly.GetName());
        _type = assembly.GetType(typeof(RoomPlayer).FullName!, throwOnError: true)!;
        _player = Unwrap(() => Activator.CreateInstance(_type, [name, args])!);
        Name = name;
    }

    public string Name { get; }

    /// <summary>One frame of this player's game.</summary>
    public void Step() => Call(nameof(RoomPlayer.Step));

    public T Get<T>(string property) => (T)Unwrap(() => _type.GetProperty(property)!.GetValue(_player))!;

    public void Set(string property, object value) => Unwrap(() => { _type.GetProperty(property)!.SetValue(_player, value); return 0; });

    public T Call<T>(string method, params object?[] args) => (T)Call(method, args)!;

    public object? Call(string method, params object?[] args) => Unwrap(() => _type.GetMethod(method)!.Invoke(_player, args));

    private static T Unwrap<T>(Func<T> call) => IsolatedCalls.Unwrap(call);

    // The context stays loaded: the XML serializers the game builds cannot live in a collectible one.
    public void Dispose() => Call(nameof(RoomPlayer.Dispose));

    private sealed class GameContext(string name) : AssemblyLoadContext(name, isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            if (assemblyName.Name is not { } simple || !OwnCopies.Contains(simple)) return null;
            var path = Path.Combine(AppContext.BaseDirectory, simple + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
