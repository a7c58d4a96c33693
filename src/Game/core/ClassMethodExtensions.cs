using System.Reflection;
using System.Text;
using Engine;
using Game.App;
using Game.Protocol;

namespace Game.Core;

/// <summary>Marks a non-public field of a record as stored by the record serialisers.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Small extension operations on collections, numbers, colours, texts and exceptions.</summary>
public static partial class ClassMethodExtensions
{
    public delegate void OnCoroutineException(Exception exception);

    // ---- collections ----

    public static bool IsNullOrEmpty<T>(this List<T>? list) => list == null || list.Count == 0;

    public static bool IsNullOrEmpty<T>(this T[]? array) => array == null || array.Length == 0;

    /// <summary>Appends <paramref name="value"/> unless an equal element is already there; true when it was added.</summary>
    public static bool AddIfNot<T>(this List<T> list, T value)
    {
        if (list.Contains(value)) return false;
        list.Add(value);
        return true;
    }

    /// <summary>Removes the first element that passes; nothing for an absent list.</summary>
    public static bool RemoveFirst<T>(this List<T>? list, Predicate<T> predicate)
    {
        if (list == null) return false;
        int index = list.FindIndex(predicate);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }

    /// <summary>Calls <paramref name="action"/> from the last element down (the count taken once); the action may remove the current element.</summary>
    public static void ReverseForEach<T>(this List<T>? list, Action<T>? action)
    {
        if (list == null || action == null) return;
        for (int i = list.Count - 1; i >= 0; i--) action(list[i]);
    }

    public static void ForEach<TKey, TValue>(this Dictionary<TKey, TValue>.KeyCollection keys, Action<TKey> action) where TKey : notnull
    {
        foreach (var key in keys) action(key);
    }

    public static void ForEach<TKey, TValue>(this Dictionary<TKey, TValue>.ValueCollection values, Action<TValue> action) where TKey : notnull
    {
        foreach (var value in values) action(value);
    }

    /// <summary>The key of the first entry whose value passes; the key type's default when none does.</summary>
    public static TKey? FirstOrDefaultKey<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Func<TValue, bool> predicate)
    {
        foreach (var pair in dictionary)
            if (predicate(pair.Value)) return pair.Key;
        return default;
    }

    public static TValue GetValueOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue defaultValue) =>
        dictionary.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>The element with the greatest key; equal keys keep the earlier element.</summary>
    public static T? FindMax<T, TKey>(this IEnumerable<T>? collection, Func<T, TKey> selector) => Find(collection, selector, max: true);

    /// <summary>The element with the smallest key; equal keys keep the earlier element.</summary>
    public static T? FindMin<T, TKey>(this IEnumerable<T>? collection, Func<T, TKey> selector) => Find(collection, selector, max: false);

    private static T? Find<T, TKey>(IEnumerable<T>? collection, Func<T, TKey> selector, bool max)
    {
        if (collection == null) return default;
        var comparer = Comparer<TKey>.Default;
        T? best = default;
        TKey? bestKey = default;
        bool hasBest = false;
        foreach (var element in collection)
        {
            var key = selector(element);
            if (!hasBest || best is null)
            {
                best = element;
                bestKey = key;
                hasBest = true;
                continue;
            }
            int order = comparer.Compare(bestKey!, key);
            if (max ? order < 0 : order > 0)
            {
                best = element;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>A dictionary from each element's key to the element; a later equal key replaces the earlier.</summary>
    public static Dictionary<TKey, T> ToSafeDictionary<T, TKey>(this IEnumerable<T>? collection, Func<T, TKey> keySelector) where TKey : notnull
    {
        var map = new Dictionary<TKey, T>();
        if (collection == null) return map;
        foreach (var element in collection) map[keySelector(element)] = element;
        return map;
    }

    public static T[] AsArray<T>(this List<T>? list) => list == null ? [] : list.ToArray();

    /// <summary>Shuffles in place with the shared random generator; every permutation is reachable.</summary>
    public static void Shuffle<T>(this IList<T>? list)
    {
        if (list == null) return;
        var random = OrvanUtility.SharedRandom;
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = random.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // ---- numbers, masks and colours ----

    public static bool IsZero(this float f) => MathF.Abs(f) < float.Epsilon;

    public static bool IsPlus(this float f) => f > float.Epsilon;

    public static bool IsMinus(this float f) => f < -float.Epsilon;

    public static bool IsEqual(this float f, float other) => MathF.Abs(f - other) < float.Epsilon;

    public static bool IsInteger(this float f) => MathF.Abs(f - (int)MathF.Round(f, MidpointRounding.ToEven)) < float.Epsilon;

    public static int LayerMask(this int layer) => 1 << (layer & 31);

    /// <summary>A byte colour as 0xRRGGBB; alpha is dropped.</summary>
    public static int ToInt(this Color32 color) => color.R * 65536 + color.G * 256 + color.B;

    /// <summary>0xRRGGBB as a float colour with alpha 1.</summary>
    public static Color ToColor(this int value) =>
        new(((value >> 16) & 255) / 255f, ((value >> 8) & 255) / 255f, (value & 255) / 255f, 1f);

    // ---- localisation and texts ----

    public static string L10N(this string key) => Localization.Text(key);

    public static string L10N(this string key, bool toUpper) => toUpper ? Localization.Text(key).ToUpperInvariant() : Localization.Text(key);

    public static string L10N(this string key, bool toUpper, bool toSingleLine, string lfReplace = " ")
    {
        string text = key.L10N(toUpper);
        return toSingleLine ? text.Replace("\n", lfReplace, StringComparison.Ordinal) : text;
    }

    public static bool TryL10N(this string key, out string text) => Localization.TryText(key, out text);

    public static string ToLocalization(this string key) => Localization.Text(key);

    /// <summary>The localised text of "E_" + the code's member name (its number when it has no name).</summary>
    public static string ToLocalization(this ClientErrorCode code) => Localization.Text(ErrorKey(code));

    public static string ErrorKey(ClientErrorCode code) => "E_" + code;

    public static string ToError(this string codeText) => "\n" + codeText;

    /// <summary>The type, message, inner exceptions and stack of an exception as one text.</summary>
    public static string ExceptionMessage(this Exception? e)
    {
        if (e == null) return string.Empty;
        var text = new StringBuilder();
        text.Append(e.GetType().Name).Append(": '").Append(e.Message).Append("'\ninnerException: ");
        if (e.InnerException != null) text.Append("innerException: ").Append(ExceptionMessage(e.InnerException));
        text.Append("\nstackTrace: ");
        if (!string.IsNullOrEmpty(e.StackTrace)) text.Append("stackTrace: ").Append(e.StackTrace);
        text.Append('\n').Append(e);
        return text.ToString();
    }

    // ---- field descriptions and type tests ----

    /// <summary>Whether the record serialisers store a field: public unless marked non-serialized, non-public only when marked serialize-field.</summary>
    public static bool OrvanSerializable(this FieldInfo field) =>
        field.IsPublic ? !IsMarkedNonSerialized(field) : field.IsDefined(typeof(SerializeFieldAttribute), inherit: false);

    /// <summary>The stored instance fields of a type (only its own when <paramref name="onlyDeclaring"/>).</summary>
    public static List<FieldInfo> GetOrvanFields(this Type type, bool onlyDeclaring = false)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        if (onlyDeclaring) flags |= BindingFlags.DeclaredOnly;
        var result = new List<FieldInfo>();
        foreach (var field in type.GetFields(flags))
        {
            bool keep = field.IsPublic ? !IsMarkedNonSerialized(field) : field.IsPrivate && field.IsDefined(typeof(SerializeFieldAttribute), false);
            if (keep) result.Add(field);
        }
        return result;
    }

    private static bool IsMarkedNonSerialized(FieldInfo field) => field.IsDefined(typeof(NonSerializedAttribute), inherit: false);

    public static bool IsNumeric(this Type type) => IsNumeric(Type.GetTypeCode(type));

    public static bool IsNumeric(this TypeCode code) => code is >= TypeCode.SByte and <= TypeCode.Decimal;

    public static bool IsInteger(this TypeCode code) => code is >= TypeCode.SByte and <= TypeCode.UInt64;

    /// <summary>The member of the field's enumeration named by <paramref name="text"/>, else the value <paramref name="defaultValue"/>; null for a field of no enumeration type.</summary>
    public static object? StringToEnumValue(this FieldInfo field, string? text, int defaultValue = 0)
    {
        var type = field.FieldType;
        if (!type.IsEnum) return null;
        if (text != null && Enum.GetNames(type).Contains(text, StringComparer.Ordinal)) return Enum.Parse(type, text);
        try { return Enum.ToObject(type, defaultValue); }
        catch (ArgumentException) { return null; }
    }
}
