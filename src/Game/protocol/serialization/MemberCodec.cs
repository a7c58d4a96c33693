using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Protocol;

/// <summary>Reads and writes one member of a reflected record through its property accessors.</summary>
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
        _formatter = ReflectionCodecs.Get<TValue>();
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
        public static readonly bool IsRaw = ReflectionCodecs.Get<TValue>().GetType().IsGenericType
            && ReflectionCodecs.Get<TValue>().GetType().GetGenericTypeDefinition() == typeof(UnmanagedFormatter<>);

        public static readonly int Size = IsRaw ? Unsafe.SizeOf<TValue>() : 0;
    }
}
