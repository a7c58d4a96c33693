using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Game.Protocol;

/// <summary>
/// Which message class answers to which protocol code. Every concrete <see cref="IPacket"/> class of the game
/// assembly that declares a <see cref="PacketAttribute"/> is found at first use; other assemblies (tests, the
/// networking library's own packets) add theirs with <see cref="Register{T}"/>. A code names exactly one class.
/// </summary>
public static class PacketRegistry
{
    private static readonly ConcurrentDictionary<short, PacketType> ByCode = new();
    private static readonly ConcurrentDictionary<Type, PacketType> ByType = new();
    private static readonly object Gate = new();
    private static volatile bool _scanned;

    /// <summary>Every registered message class.</summary>
    public static IReadOnlyCollection<PacketType> All
    {
        get
        {
            EnsureScanned();
            return ByType.Values.ToArray();
        }
    }

    /// <summary>Adds <typeparamref name="T"/>; registering the same class again does nothing, another class with its code fails.</summary>
    public static PacketType Register<T>()
        where T : class, IPacket
    {
        EnsureScanned();
        return Add(typeof(T));
    }

    public static bool TryGet(short protocolCode, [NotNullWhen(true)] out PacketType? entry)
    {
        EnsureScanned();
        return ByCode.TryGetValue(protocolCode, out entry);
    }

    /// <summary>The entry of a class, registering it when it declares an identity.</summary>
    public static PacketType Get(Type type)
    {
        EnsureScanned();
        return ByType.TryGetValue(type, out var entry) ? entry : Add(type);
    }

    private static void EnsureScanned()
    {
        if (_scanned) return;
        lock (Gate)
        {
            if (_scanned) return;
            foreach (var type in typeof(PacketRegistry).Assembly.GetTypes())
            {
                if (type.IsClass && !type.IsAbstract && !type.IsGenericTypeDefinition && typeof(IPacket).IsAssignableFrom(type)
                    && type.GetCustomAttribute<PacketAttribute>(inherit: false) is not null)
                {
                    AddLocked(type);
                }
            }
            _scanned = true;
        }
    }

    private static PacketType Add(Type type)
    {
        lock (Gate) return AddLocked(type);
    }

    private static PacketType AddLocked(Type type)
    {
        if (ByType.TryGetValue(type, out var existing)) return existing;
        if (!typeof(IPacket).IsAssignableFrom(type) || !type.IsClass || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete message class.", nameof(type));
        var identity = PacketIdentity.Of(type);
        if (ByCode.TryGetValue(identity.Code, out var clash))
            throw new InvalidOperationException($"Protocol code {identity.Code} is declared by both {clash.Type.Name} and {type.Name}.");
        var entry = (PacketType)Activator.CreateInstance(typeof(PacketType<>).MakeGenericType(type), identity)!;
        ByCode[identity.Code] = entry;
        ByType[type] = entry;
        return entry;
    }
}

/// <summary>A registered message class: its identity and its body codec, usable without knowing the class statically.</summary>
public abstract class PacketType
{
    protected PacketType(PacketIdentity identity)
    {
        Identity = identity;
    }

    public PacketIdentity Identity { get; }

    public Type Type => Identity.Type;

    public short Code => Identity.Code;

    /// <summary>Reads one message of this class from the start of <paramref name="body"/>.</summary>
    public abstract IPacket? Read(ReadOnlySpan<byte> body);

    /// <summary>Writes <paramref name="packet"/>, which must be of this class.</summary>
    public abstract void Write(IBufferWriter<byte> output, IPacket packet);

    /// <summary>A new instance built by its constructor, as a client would build it.</summary>
    public abstract IPacket Create();

    /// <summary>Makes the class's body codec now (at a load) rather than at its first message.</summary>
    public abstract void Prepare();

    public override string ToString() => $"{Type.Name} ({Code})";
}

internal sealed class PacketType<T> : PacketType
    where T : class, IPacket, new()
{
    public PacketType(PacketIdentity identity)
        : base(identity)
    {
    }

    public override IPacket? Read(ReadOnlySpan<byte> body) => PacketSerializer.Deserialize<T>(body);

    public override void Write(IBufferWriter<byte> output, IPacket packet) => PacketSerializer.Serialize(output, (T)packet);

    public override IPacket Create() => new T();

    public override void Prepare() => _ = WireFormatterRegistry.Get<T>();
}
