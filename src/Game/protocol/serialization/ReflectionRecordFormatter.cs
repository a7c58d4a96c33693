using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Protocol;

/// <summary>
/// A message or record class read and written by walking its <see cref="MemberAttribute"/> properties through
/// reflection: one count byte, then the members in order. The generated codecs produce the same bytes and the same
/// errors; this one stays as their independent reference (the tests compare the two) and is never registered.
/// A read object is made without running the constructor, so members missing from a shorter record stay
/// zero or absent; lazy accessors fill in their empty values on first access.
/// </summary>
internal sealed class ReflectionRecordFormatter<T> : WireFormatter<T>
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
