using System.Collections.Concurrent;

namespace Game.Protocol;

/// <summary>
/// The reflection-built encodings: every record class walked member by member through its properties, with the same
/// fixed-width, string and generic encodings as the registry. Nothing here is generated, so it stands as the
/// reference that the generated codecs are checked against; the game itself writes and reads through the registry.
/// </summary>
internal static class ReflectionCodecs
{
    private static readonly ConcurrentDictionary<Type, object> Formatters = new();

    /// <summary>The reflected encoding of <typeparamref name="T"/>, made on first use.</summary>
    public static WireFormatter<T> Get<T>() => Cache<T>.Formatter;

    private static class Cache<T>
    {
        public static readonly WireFormatter<T> Formatter = (WireFormatter<T>)Formatters.GetOrAdd(typeof(T), static type => Create(type));
    }

    private static object Create(Type type) =>
        WireFormatterRegistry.TryGetBuiltIn(type, out var builtIn)
            ? builtIn
            : WireFormatterRegistry.CreateComposite(type, typeof(ReflectionResolver))
                ?? Activator.CreateInstance(typeof(ReflectionRecordFormatter<>).MakeGenericType(type))!;
}
