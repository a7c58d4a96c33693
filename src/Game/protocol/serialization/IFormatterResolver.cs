namespace Game.Protocol;

/// <summary>Where the generic list, array, map and pair encodings find the encodings of their element types.</summary>
internal interface IFormatterResolver
{
    static abstract WireFormatter<T> Get<T>();
}

/// <summary>Elements through the process-wide registry (generated record codecs).</summary>
internal sealed class RegistryResolver : IFormatterResolver
{
    public static WireFormatter<T> Get<T>() => WireFormatterRegistry.Get<T>();
}

/// <summary>Elements through the reflection reference codecs, so that nothing of a reference encoding is generated.</summary>
internal sealed class ReflectionResolver : IFormatterResolver
{
    public static WireFormatter<T> Get<T>() => ReflectionCodecs.Get<T>();
}
