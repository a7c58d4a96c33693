using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.ComponentModel;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Protocol;

/// <summary>
/// The process-wide registry of encodings, keyed by type. Primitive words, strings, dates, time spans, vectors and
/// the generic list, array, map and pair forms are known from the start; enumerations are added on first use, and
/// record classes on first use from the codecs generated for their assembly at build time. The first registration of a type wins and
/// is never replaced. Safe to use from any thread.
/// </summary>
public static class WireFormatterRegistry
{
    private static readonly FrozenDictionary<Type, object> BuiltIns = CreateBuiltIns();
    private static readonly ConcurrentDictionary<Type, object> Formatters = new(BuiltIns);
    private static readonly ConcurrentDictionary<Assembly, Func<Type, object?>> GeneratedCodecs = new();

    /// <summary>Registers <paramref name="formatter"/> for <typeparamref name="T"/> unless the type already has one; true when it was added.</summary>
    public static bool TryRegister<T>(WireFormatter<T> formatter) => Formatters.TryAdd(typeof(T), formatter);

    public static bool IsRegistered<T>() => Formatters.ContainsKey(typeof(T));

    /// <summary>
    /// Called once by the module initializer that the record codec generator emits into <paramref name="assembly"/>:
    /// <paramref name="find"/> gives the generated codec of one of its record classes, or null.
    /// </summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void AddGeneratedCodecs(Assembly assembly, Func<Type, object?> find) => GeneratedCodecs.TryAdd(assembly, find);

    /// <summary>The encoding of <typeparamref name="T"/>, made or looked up on first use.</summary>
    /// <exception cref="NotSupportedException">The type has no wire encoding (a record class without a generated codec).</exception>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static WireFormatter<T> Get<T>() => Cache<T>.Formatter ?? throw new NotSupportedException(Cache<T>.Problem);

    private static class Cache<T>
    {
        public static readonly WireFormatter<T>? Formatter;
        public static readonly string? Problem;

        static Cache()
        {
            try
            {
                Formatter = (WireFormatter<T>)Formatters.GetOrAdd(typeof(T), static type => Create(type));
            }
            catch (NotSupportedException unsupported)
            {
                Problem = unsupported.Message;
            }
        }
    }

    internal static bool TryGetBuiltIn(Type type, out object formatter) => BuiltIns.TryGetValue(type, out formatter!);

    private static FrozenDictionary<Type, object> CreateBuiltIns()
    {
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("The record layout is written on little-endian machines only.");
        var map = new Dictionary<Type, object>
        {
            [typeof(bool)] = new BoolFormatter(),
            [typeof(sbyte)] = new UnmanagedFormatter<sbyte>(),
            [typeof(byte)] = new UnmanagedFormatter<byte>(),
            [typeof(short)] = new UnmanagedFormatter<short>(),
            [typeof(ushort)] = new UnmanagedFormatter<ushort>(),
            [typeof(int)] = new UnmanagedFormatter<int>(),
            [typeof(uint)] = new UnmanagedFormatter<uint>(),
            [typeof(long)] = new UnmanagedFormatter<long>(),
            [typeof(ulong)] = new UnmanagedFormatter<ulong>(),
            [typeof(float)] = new UnmanagedFormatter<float>(),
            [typeof(double)] = new UnmanagedFormatter<double>(),
            [typeof(TimeSpan)] = new UnmanagedFormatter<TimeSpan>(),
            [typeof(Vector2)] = new UnmanagedFormatter<Vector2>(),
            [typeof(Vector3)] = new UnmanagedFormatter<Vector3>(),
            [typeof(Quaternion)] = new UnmanagedFormatter<Quaternion>(),
            [typeof(DateTime)] = new DateTimeFormatter(),
            [typeof(string)] = new StringFormatter(),
        };
        return map.ToFrozenDictionary();
    }

    private static object Create(Type type)
    {
        var composite = CreateComposite(type, typeof(RegistryResolver));
        if (composite is not null) return composite;
        if (IsRecordClass(type))
        {
            // The generated codecs of the record's assembly register from its module initializer; make sure it has run.
            RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
            if (GeneratedCodecs.TryGetValue(type.Assembly, out var find) && find(type) is { } generated) return generated;
            throw new NotSupportedException(
                $"{type.Name} has no generated record codec: its assembly must reference the record codec generator as an analyzer.");
        }
        throw new NotSupportedException($"{type} has no wire encoding.");
    }

    /// <summary>
    /// The enumeration, array, list, map, pair or inline-pair encoding of <paramref name="type"/> whose element encodings
    /// come from <paramref name="resolver"/>; null for any other type.
    /// </summary>
    internal static object? CreateComposite(Type type, Type resolver)
    {
        Type formatterType;
        if (type.IsEnum)
        {
            formatterType = typeof(UnmanagedFormatter<>).MakeGenericType(type);
        }
        else if (type.IsSZArray)
        {
            formatterType = typeof(ArrayFormatter<,>).MakeGenericType(type.GetElementType()!, resolver);
        }
        else if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            if (definition == typeof(List<>)) formatterType = typeof(ListFormatter<,>).MakeGenericType(arguments[0], resolver);
            else if (definition == typeof(Dictionary<,>)) formatterType = typeof(MapFormatter<,,>).MakeGenericType(arguments[0], arguments[1], resolver);
            else if (definition == typeof(Tuple<,>)) formatterType = typeof(PairFormatter<,,>).MakeGenericType(arguments[0], arguments[1], resolver);
            else if (definition == typeof(KeyValuePair<,>)) formatterType = typeof(InlinePairFormatter<,>).MakeGenericType(arguments);
            else if (IsRecordClass(type)) return null;
            else throw new NotSupportedException($"{type} has no wire encoding.");
        }
        else
        {
            return null;
        }
        return Activator.CreateInstance(formatterType)!;
    }

    private static bool IsRecordClass(Type type) => type.IsClass && !type.IsAbstract && type != typeof(object) && !type.IsArray;
}
