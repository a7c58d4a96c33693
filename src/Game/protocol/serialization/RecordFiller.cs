using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Protocol;

/// <summary>
/// The fill form of reading: a record read into an object that already exists. The members the header announces
/// replace the object's values, a nested record, list or map being read into the one the object already holds (a
/// lazy member is created empty first, through its getter); members the header does not reach keep their values.
/// Without an object, a new one is made without its constructor, as the plain reader makes it. Values below the
/// record level are read by the registered encodings, so the fill form gives the bytes the same meaning as they.
/// Nothing on the receive path uses it; it is kept for callers that reuse a message.
/// </summary>
internal static class RecordFiller
{
    private delegate void MemberFill(ref WireReader reader, object record);

    private static readonly ConcurrentDictionary<Type, (string Name, MemberFill Fill)[]> Members = new();

    /// <summary>Reads one record into <paramref name="existing"/> (or a new object); null for the absent header.</summary>
    public static T? Fill<T>(ref WireReader reader, T? existing)
        where T : class => (T?)FillRecord(ref reader, typeof(T), existing);

    private static object? FillRecord(ref WireReader reader, Type type, object? existing)
    {
        var members = Members.GetOrAdd(type, Build);
        var header = reader.ReadByte();
        if (header == RecordLayout.NullHeader) return null;
        if (header > members.Length) throw DeserializationException.MemberCount(type, members.Length, header);
        var target = existing ?? RuntimeHelpers.GetUninitializedObject(type);
        var index = 0;
        try
        {
            for (; index < header; index++) members[index].Fill(ref reader, target);
        }
        catch (DeserializationException error)
        {
            error.Locate(type, members[index].Name);
            throw;
        }
        return target;
    }

    private static (string, MemberFill)[] Build(Type type) =>
        type.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(p => (Property: p, Attribute: p.GetCustomAttribute<MemberAttribute>(inherit: true)))
            .Where(p => p.Attribute is not null)
            .OrderBy(p => p.Attribute!.Order)
            .Select(p => (p.Property.Name, (MemberFill)((MemberFiller)Activator.CreateInstance(typeof(MemberFiller<>).MakeGenericType(p.Property.PropertyType), p.Property)!).Fill))
            .ToArray();

    private abstract class MemberFiller
    {
        public abstract void Fill(ref WireReader reader, object record);
    }

    private sealed class MemberFiller<TValue> : MemberFiller
    {
        private static readonly bool IsRecord = typeof(TValue).IsClass && typeof(TValue) != typeof(string) && !typeof(TValue).IsArray
            && !typeof(TValue).IsGenericType;

        private static readonly bool IsRefillable = typeof(IList).IsAssignableFrom(typeof(TValue)) && !typeof(TValue).IsArray
            || typeof(IDictionary).IsAssignableFrom(typeof(TValue));

        private readonly PropertyInfo _property;

        public MemberFiller(PropertyInfo property)
        {
            _property = property;
        }

        public override void Fill(ref WireReader reader, object record)
        {
            if (IsRecord)
            {
                _property.SetValue(record, FillRecord(ref reader, typeof(TValue), _property.GetValue(record)));
                return;
            }
            var value = WireFormatterRegistry.Get<TValue>().Read(ref reader);
            if (IsRefillable && value is not null && _property.GetValue(record) is { } held && !ReferenceEquals(held, value))
            {
                if (held is IList list)
                {
                    list.Clear();
                    foreach (var item in (IList)value) list.Add(item);
                }
                else
                {
                    var map = (IDictionary)held;
                    map.Clear();
                    foreach (DictionaryEntry entry in (IDictionary)value) map.Add(entry.Key, entry.Value);
                }
                return;
            }
            _property.SetValue(record, value);
        }
    }
}
