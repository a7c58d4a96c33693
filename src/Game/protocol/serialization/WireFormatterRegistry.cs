using System.Collections.Concurrent;
using System.Numerics;

namespace Game.Protocol;

/// <summary>
/// The process-wide registry of encodings, keyed by type. Primitive words, strings, dates, time spans, vectors and
/// the generic list, array, map and pair forms are known from the start; record classes and enumerations are
/// added on first use. The first registration of a type wins and is never replaced.
/// </summary>
public static class WireFormatterRegistry
{
    private static readonly ConcurrentDictionary<Type, object> Formatters = CreateBuiltIns();

    /// <summary>Registers <paramref name="formatter"/> for <typeparamref name="T"/> unless the type already has one; true when it was added.</summary>
    public static bool TryRegister<T>(WireFormatter<T> formatter) => Formatters.TryAdd(typeof(T), formatter);

    public static bool IsRegistered<T>() => Formatters.ContainsKey(typeof(T));

    /// <summary>The encoding of <typeparamref name="T"/>, made and registered on first use.</summary>
    public static WireFormatter<T> Get<T>() => Cache<T>.Formatter;

    private static class Cache<T>
    {
        public static readonly WireFormatter<T> Formatter = (WireFormatter<T>)Formatters.GetOrAdd(typeof(T), static type => Create(type));
    }

    private static ConcurrentDictionary<Type, object> CreateBuiltIns()
    {
        if (!BitConverter.IsLittleEndian) throw new PlatformNotSupportedException("The record layout is written on little-endian machines only.");
        var map = new ConcurrentDictionary<Type, object>();
        map[typeof(bool)] = new BoolFormatter();
        map[typeof(sbyte)] = new UnmanagedFormatter<sbyte>();
        map[typeof(byte)] = new UnmanagedFormatter<byte>();
        map[typeof(short)] = new UnmanagedFormatter<short>();
        map[typeof(ushort)] = new UnmanagedFormatter<ushort>();
        map[typeof(int)] = new UnmanagedFormatter<int>();
        map[typeof(uint)] = new UnmanagedFormatter<uint>();
        map[typeof(long)] = new UnmanagedFormatter<long>();
        map[typeof(ulong)] = new UnmanagedFormatter<ulong>();
        map[typeof(float)] = new UnmanagedFormatter<float>();
        map[typeof(double)] = new UnmanagedFormatter<double>();
        map[typeof(TimeSpan)] = new UnmanagedFormatter<TimeSpan>();
        map[typeof(Vector2)] = new UnmanagedFormatter<Vector2>();
        map[typeof(Vector3)] = new UnmanagedFormatter<Vector3>();
        map[typeof(Quaternion)] = new UnmanagedFormatter<Quaternion>();
        map[typeof(DateTime)] = new DateTimeFormatter();
        map[typeof(string)] = new StringFormatter();
        return map;
    }

    private static object Create(Type type)
    {
        Type formatterType;
        if (type.IsEnum)
        {
            formatterType = typeof(UnmanagedFormatter<>).MakeGenericType(type);
        }
        else if (type.IsSZArray)
        {
            formatterType = typeof(ArrayFormatter<>).MakeGenericType(type.GetElementType()!);
        }
        else if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            if (definition == typeof(List<>)) formatterType = typeof(ListFormatter<>).MakeGenericType(arguments);
            else if (definition == typeof(Dictionary<,>)) formatterType = typeof(MapFormatter<,>).MakeGenericType(arguments);
            else if (definition == typeof(Tuple<,>)) formatterType = typeof(PairFormatter<,>).MakeGenericType(arguments);
            else if (definition == typeof(KeyValuePair<,>)) formatterType = typeof(InlinePairFormatter<,>).MakeGenericType(arguments);
            else throw new NotSupportedException($"{type} has no wire encoding.");
        }
        else if (type.IsClass && !type.IsAbstract && type != typeof(object))
        {
            formatterType = typeof(RecordFormatter<>).MakeGenericType(type);
        }
        else
        {
            throw new NotSupportedException($"{type} has no wire encoding.");
        }
        return Activator.CreateInstance(formatterType)!;
    }
}
