using System.Reflection;
using System.Runtime.Loader;

namespace Game.Tests.Net.Front;

/// <summary>
/// A <see cref="HeadlessRaceClient"/> in a load context of its own: the engine, the game, the sample content and this
/// test assembly are loaded again for it, so its singletons (network manager, user data, race state, item manager,
/// engine clock and log) are its own; the runtime libraries and the test framework are shared. Spoken to by member
/// name with plain values (the client's types are not this context's types). Test thread only.
/// </summary>
internal sealed class IsolatedClient : IDisposable
{
    private static readonly HashSet<string> OwnCopies = new(StringComparer.OrdinalIgnoreCase) { "Engine", "Game", "Sample", "Game.Tests", "Jitter2" };

    private readonly ClientContext _context;
    private readonly Type _type;
    private readonly object _client;

    public IsolatedClient(string name)
    {
        _context = new ClientContext(name);
        var assembly = _context.LoadFromAssemblyName(typeof(HeadlessRaceClient).Assembly.GetName());
        _type = assembly.GetType(typeof(HeadlessRaceClient).FullName!, throwOnError: true)!;
        _client = Unwrap(() => Activator.CreateInstance(_type)!);
        Name = name;
    }

    public string Name { get; }

    public T Get<T>(string property) => (T)Unwrap(() => _type.GetProperty(property)!.GetValue(_client))!;

    public T Call<T>(string method, params object?[] args) => (T)Call(method, args)!;

    public object? Call(string method, params object?[] args) => Unwrap(() => _type.GetMethod(method)!.Invoke(_client, args));

    public void Step() => Call(nameof(HeadlessRaceClient.Step));

    private static T Unwrap<T>(Func<T> call) => IsolatedCalls.Unwrap(call);

    public void Dispose()
    {
        // The context stays loaded: the XML serializers the game builds cannot live in a collectible one.
        Call(nameof(HeadlessRaceClient.Dispose));
    }

    private sealed class ClientContext(string name) : AssemblyLoadContext(name, isCollectible: false)
    {
        protected override Assembly? Load(AssemblyName assemblyName)
        {
            if (assemblyName.Name is not { } simple || !OwnCopies.Contains(simple)) return null;
            var path = Path.Combine(AppContext.BaseDirectory, simple + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
