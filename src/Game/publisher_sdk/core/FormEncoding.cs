/*
 * Flattens one object into form text through reflection, for the query and body helpers of
 * HttpRequestBuilder. ToForm first collects name and text pairs, with ValueText turning each
 * supported value into text, then escapes and joins them. An object with A = "x y", B = null and C
 * = true gives "A=x%20y&C=True".
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using System.Text;

namespace Game.PublisherSdk.Core;

/// <summary>Form encoding of an object's public properties ("name=value&amp;...", both escaped).</summary>
public static class FormEncoding
{
    public static string ToForm<T>(T obj)
    {
        if (obj is null) throw new ArgumentException("Can't form-encode null");
        // The runtime type is read, not T, so properties that only a derived object has are
        // included.
        var properties = obj.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance);
        if (properties.Length == 0) throw new ArgumentException("Can't form-encode type without public properties");
        var pairs = new Dictionary<string, string>();
        // Reflection promises no order of properties; sorting by metadata token makes the output
        // order repeatable, by declaration within one class.
        foreach (var property in properties.OrderBy(p => p.MetadataToken))
        {
            if (property.GetCustomAttribute<IgnoreDataMemberAttribute>() is not null) continue;
            var name = property.GetCustomAttribute<DataMemberAttribute>()?.Name is { Length: > 0 } declared ? declared : property.Name;
            var value = property.GetValue(obj);
            // Null leaves the pair out, while an empty string still yields "name=".
            if (value is null) continue;
            pairs.Add(name, ValueText(value)); // a repeated name fails (duplicate key)
        }
        var text = new StringBuilder();
        foreach (var (name, value) in pairs)
        {
            if (text.Length > 0) text.Append('&');
            text.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value));
        }
        return text.ToString();
    }

    private static string ValueText(object value) => value switch
    {
        DateTime time => time.ToString("O", CultureInfo.InvariantCulture),
        DateTimeOffset time => time.ToString("O", CultureInfo.InvariantCulture),
        string text => text,
        bool flag => flag ? "True" : "False",
        Enum member => EnumName(member),
        sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal =>
            Convert.ToString(value, CultureInfo.InvariantCulture)!,
        _ => throw new ArgumentException("Can't form-encode unsupported type: " + value.GetType().Name),
    };

    private static string EnumName(Enum member)
    {
        var name = member.ToString();
        // A combined flags value or an unnamed number has no field of that text, so field is null
        // and the text itself is used.
        var field = member.GetType().GetField(name);
        return field?.GetCustomAttribute<EnumMemberAttribute>()?.Value
            ?? field?.GetCustomAttribute<DataMemberAttribute>()?.Name
            ?? name;
    }
}
