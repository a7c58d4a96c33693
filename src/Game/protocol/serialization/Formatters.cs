using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Protocol;

/// <summary>Fixed-width values copied as their little-endian memory: integers, floats, enums, vectors, time spans.</summary>
internal sealed class UnmanagedFormatter<T> : WireFormatter<T>
    where T : unmanaged
{
    public override void Write(ref WireWriter writer, T value) => writer.WriteUnmanaged(value);

    public override T Read(ref WireReader reader) => reader.ReadUnmanaged<T>();
}

internal sealed class BoolFormatter : WireFormatter<bool>
{
    public override void Write(ref WireWriter writer, bool value) => writer.WriteBool(value);

    public override bool Read(ref WireReader reader) => reader.ReadBool();
}

internal sealed class StringFormatter : WireFormatter<string>
{
    public override void Write(ref WireWriter writer, string? value) => writer.WriteString(value);

    public override string? Read(ref WireReader reader) => reader.ReadString();
}

/// <summary>62 bits of ticks and 2 bits of kind, as one uint64; ticks beyond the greatest date fail the read.</summary>
internal sealed class DateTimeFormatter : WireFormatter<DateTime>
{
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    public override void Write(ref WireWriter writer, DateTime value) => writer.WriteUnmanaged(Unsafe.As<DateTime, ulong>(ref value));

    public override DateTime Read(ref WireReader reader)
    {
        var raw = reader.ReadUnmanaged<ulong>();
        if ((raw & TicksMask) > (ulong)DateTime.MaxValue.Ticks)
            throw new DeserializationException($"Date-time ticks {raw & TicksMask} lie beyond the greatest date.");
        return Unsafe.As<ulong, DateTime>(ref raw);
    }
}

internal sealed class ListFormatter<T> : WireFormatter<List<T>>
{
    private readonly WireFormatter<T> _element = WireFormatterRegistry.Get<T>();

    public override void Write(ref WireWriter writer, List<T>? value)
    {
        if (value is null)
        {
            writer.WriteNullCollection();
            return;
        }
        writer.WriteCollectionHeader(value.Count);
        foreach (var item in value) _element.Write(ref writer, item);
    }

    public override List<T>? Read(ref WireReader reader)
    {
        if (!reader.TryReadCollectionHeader(out var count)) return null;
        var list = new List<T>(count);
        for (var i = 0; i < count; i++) list.Add(_element.Read(ref reader)!);
        return list;
    }
}

internal sealed class ArrayFormatter<T> : WireFormatter<T[]>
{
    private readonly WireFormatter<T> _element = WireFormatterRegistry.Get<T>();

    public override void Write(ref WireWriter writer, T[]? value)
    {
        if (value is null)
        {
            writer.WriteNullCollection();
            return;
        }
        writer.WriteCollectionHeader(value.Length);
        foreach (var item in value) _element.Write(ref writer, item);
    }

    public override T[]? Read(ref WireReader reader)
    {
        if (!reader.TryReadCollectionHeader(out var count)) return null;
        if (count == 0) return [];
        var array = new T[count];
        for (var i = 0; i < count; i++) array[i] = _element.Read(ref reader)!;
        return array;
    }
}

/// <summary>int32 count, then key and value per entry; an absent or repeated key fails the read.</summary>
internal sealed class MapFormatter<TKey, TValue> : WireFormatter<Dictionary<TKey, TValue>>
    where TKey : notnull
{
    private readonly WireFormatter<TKey> _key = WireFormatterRegistry.Get<TKey>();
    private readonly WireFormatter<TValue> _value = WireFormatterRegistry.Get<TValue>();

    public override void Write(ref WireWriter writer, Dictionary<TKey, TValue>? value)
    {
        if (value is null)
        {
            writer.WriteNullCollection();
            return;
        }
        writer.WriteCollectionHeader(value.Count);
        foreach (var entry in value)
        {
            _key.Write(ref writer, entry.Key);
            _value.Write(ref writer, entry.Value);
        }
    }

    public override Dictionary<TKey, TValue>? Read(ref WireReader reader)
    {
        if (!reader.TryReadCollectionHeader(out var count)) return null;
        var map = new Dictionary<TKey, TValue>(count);
        for (var i = 0; i < count; i++)
        {
            var key = _key.Read(ref reader) ?? throw new DeserializationException("A map key is absent.");
            var value = _value.Read(ref reader);
            if (!map.TryAdd(key, value!)) throw new DeserializationException($"The map key {key} repeats.");
        }
        return map;
    }
}

/// <summary>A pair with a header: byte 2, then A, then B; 255 for an absent pair; any other header fails.</summary>
internal sealed class PairFormatter<TFirst, TSecond> : WireFormatter<Tuple<TFirst, TSecond>>
{
    private readonly WireFormatter<TFirst> _first = WireFormatterRegistry.Get<TFirst>();
    private readonly WireFormatter<TSecond> _second = WireFormatterRegistry.Get<TSecond>();

    public override void Write(ref WireWriter writer, Tuple<TFirst, TSecond>? value)
    {
        if (value is null)
        {
            writer.WriteRecordHeader(RecordLayout.NullHeader);
            return;
        }
        writer.WriteRecordHeader(2);
        _first.Write(ref writer, value.Item1);
        _second.Write(ref writer, value.Item2);
    }

    public override Tuple<TFirst, TSecond>? Read(ref WireReader reader)
    {
        var header = reader.ReadByte();
        if (header == RecordLayout.NullHeader) return null;
        if (header != 2) throw new DeserializationException($"A pair header must be 2, not {header}.");
        var first = _first.Read(ref reader);
        var second = _second.Read(ref reader);
        return Tuple.Create(first!, second!);
    }
}

/// <summary>
/// A pair without header, never absent: A at offset 0, B at the next multiple of B's width, the block rounded up
/// to the larger width; gap bytes are written as zero and skipped on reading.
/// </summary>
internal sealed class InlinePairFormatter<TKey, TValue> : WireFormatter<KeyValuePair<TKey, TValue>>
    where TKey : unmanaged
    where TValue : unmanaged
{
    private static readonly int KeySize = Unsafe.SizeOf<TKey>();
    private static readonly int ValueSize = Unsafe.SizeOf<TValue>();
    private static readonly int ValueOffset = (KeySize + ValueSize - 1) / ValueSize * ValueSize;
    private static readonly int BlockSize = RoundUp(ValueOffset + ValueSize, Math.Max(KeySize, ValueSize));

    private static int RoundUp(int value, int multiple) => (value + multiple - 1) / multiple * multiple;

    public override void Write(ref WireWriter writer, KeyValuePair<TKey, TValue> value)
    {
        var block = writer.Reserve(BlockSize).Slice(0, BlockSize);
        block.Clear();
        Unsafe.WriteUnaligned(ref block[0], value.Key);
        Unsafe.WriteUnaligned(ref block[ValueOffset], value.Value);
        writer.Advance(BlockSize);
    }

    public override KeyValuePair<TKey, TValue> Read(ref WireReader reader)
    {
        var block = reader.ReadBytes(BlockSize);
        return new KeyValuePair<TKey, TValue>(
            Unsafe.ReadUnaligned<TKey>(in block[0]),
            Unsafe.ReadUnaligned<TValue>(in block[ValueOffset]));
    }
}

/// <summary>Constants of the record layout.</summary>
public static class RecordLayout
{
    /// <summary>Header of an absent record or pair.</summary>
    public const byte NullHeader = 255;

    /// <summary>The largest member count a header may carry; 250 to 254 are never written.</summary>
    public const int MaxMemberCount = 249;
}

/// <summary>
/// A message or record class: one count byte, then its <see cref="MemberAttribute"/> properties in order.
/// A read object is made without running the constructor, so members missing from a shorter record stay
/// zero or absent; lazy accessors fill in their empty values on first access.
/// </summary>
internal sealed class RecordFormatter<T> : WireFormatter<T>
    where T : class
{
    private MemberCodec<T>[]? _members;

    /// <summary>The members in wire order, resolved on first use (so that member types may refer back to this one).</summary>
    public MemberCodec<T>[] Members => _members ??= BuildMembers();

    public override void Write(ref WireWriter writer, T? value)
    {
        if (value is null)
        {
            writer.WriteRecordHeader(RecordLayout.NullHeader);
            return;
        }
        var members = Members;
        writer.WriteRecordHeader((byte)members.Length);
        foreach (var member in members) member.Write(ref writer, value);
    }

    public override T? Read(ref WireReader reader)
    {
        var members = Members;
        var header = reader.ReadByte();
        if (header == RecordLayout.NullHeader) return null;
        if (header > members.Length) throw DeserializationException.MemberCount(typeof(T), members.Length, header);
        var value = (T)RuntimeHelpers.GetUninitializedObject(typeof(T));
        var index = 0;
        try
        {
            for (; index < header; index++) members[index].Read(ref reader, value);
        }
        catch (DeserializationException error)
        {
            error.Locate(typeof(T), members[index].Name);
            throw;
        }
        return value;
    }

    private static MemberCodec<T>[] BuildMembers()
    {
        var properties = typeof(T)
            .GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(p => (Property: p, Attribute: p.GetCustomAttribute<MemberAttribute>(inherit: true)))
            .Where(p => p.Attribute is not null)
            .OrderBy(p => p.Attribute!.Order)
            .ToArray();
        if (properties.Length > RecordLayout.MaxMemberCount)
            throw new NotSupportedException($"{typeof(T).Name} has {properties.Length} members; a record holds at most {RecordLayout.MaxMemberCount}.");
        var members = new MemberCodec<T>[properties.Length];
        for (var i = 0; i < properties.Length; i++)
        {
            var (property, attribute) = properties[i];
            if (attribute!.Order != i)
                throw new NotSupportedException($"{typeof(T).Name}.{property.Name}: member order {attribute.Order} where {i} was expected (orders run from 0 without gaps or repeats).");
            if (property.GetMethod is null || property.SetMethod is null)
                throw new NotSupportedException($"{typeof(T).Name}.{property.Name}: a member needs a getter and a setter.");
            var codecType = typeof(MemberCodec<,>).MakeGenericType(typeof(T), property.PropertyType);
            members[i] = (MemberCodec<T>)Activator.CreateInstance(codecType, property)!;
        }
        return members;
    }
}

/// <summary>Reads and writes one member of a record through its property accessors.</summary>
internal abstract class MemberCodec<TRecord>
{
    protected MemberCodec(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public abstract Type ValueType { get; }

    public abstract void Write(ref WireWriter writer, TRecord record);

    public abstract void Read(ref WireReader reader, TRecord record);
}

internal sealed class MemberCodec<TRecord, TValue> : MemberCodec<TRecord>
{
    private readonly Func<TRecord, TValue> _get;
    private readonly Action<TRecord, TValue> _set;
    private readonly WireFormatter<TValue> _formatter;

    public MemberCodec(PropertyInfo property)
        : base(property.Name)
    {
        _get = property.GetMethod!.CreateDelegate<Func<TRecord, TValue>>();
        _set = property.SetMethod!.CreateDelegate<Action<TRecord, TValue>>();
        _formatter = WireFormatterRegistry.Get<TValue>();
    }

    public override Type ValueType => typeof(TValue);

    public override void Write(ref WireWriter writer, TRecord record)
    {
        if (RawCopy.IsRaw)
        {
            // Fixed-width numbers, enums and vectors: copy the value's memory straight into the output.
            Unsafe.WriteUnaligned(ref MemoryMarshal.GetReference(writer.Reserve(RawCopy.Size)), _get(record));
            writer.Advance(RawCopy.Size);
            return;
        }
        _formatter.Write(ref writer, _get(record));
    }

    public override void Read(ref WireReader reader, TRecord record)
    {
        if (RawCopy.IsRaw)
        {
            _set(record, Unsafe.ReadUnaligned<TValue>(ref MemoryMarshal.GetReference(reader.ReadBytes(RawCopy.Size))));
            return;
        }
        _set(record, _formatter.Read(ref reader)!);
    }

    /// <summary>Whether <typeparamref name="TValue"/> is encoded as its plain memory (the registry's fixed-width encoding).</summary>
    private static class RawCopy
    {
        public static readonly bool IsRaw = WireFormatterRegistry.Get<TValue>().GetType().IsGenericType
            && WireFormatterRegistry.Get<TValue>().GetType().GetGenericTypeDefinition() == typeof(UnmanagedFormatter<>);

        public static readonly int Size = IsRaw ? Unsafe.SizeOf<TValue>() : 0;
    }
}
