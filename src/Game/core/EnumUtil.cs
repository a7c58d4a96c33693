namespace Game.Core;

/// <summary>Parsing, checked conversion and listing over one enumeration type.</summary>
/// <remarks>Texts are member names only: digits and comma-joined names are not accepted.</remarks>
public static class EnumUtil<T> where T : struct, Enum
{
    /// <summary>The member named by <paramref name="text"/>, names compared with case; an unknown name throws.</summary>
    public static T Parse(string text)
    {
        if (!IsName(text, ignoreCase: false)) throw new ArgumentException($"'{text}' is not a member of {typeof(T).Name}.", nameof(text));
        return Enum.Parse<T>(text, ignoreCase: false);
    }

    /// <summary>The member named by <paramref name="text"/>, names compared without case.</summary>
    public static bool TryParse(string? text, out T value)
    {
        if (text != null && IsName(text, ignoreCase: true) && Enum.TryParse(text, ignoreCase: true, out value)) return true;
        value = default;
        return false;
    }

    public static T Convert(string? text, T defaultValue = default) => TryParse(text, out var value) ? value : defaultValue;

    public static T Convert(int number, T defaultValue = default)
    {
        foreach (var member in Values)
            if (System.Convert.ToDecimal(member) == number) return member;
        return defaultValue;
    }

    /// <summary>Every member's value, one entry per member name, in ascending order of value.</summary>
    public static List<T> ToList() => new(Values);

    public static List<T> ToList(T[] exclude)
    {
        ArgumentNullException.ThrowIfNull(exclude);
        var list = new List<T>(Values.Length);
        foreach (var value in Values)
            if (Array.IndexOf(exclude, value) < 0) list.Add(value);
        return list;
    }

    public static void ForEach(Action<T> callback)
    {
        foreach (var value in ToList()) callback(value);
    }

    // One entry per member name (two names for one value give two entries), ordered by value.
    private static readonly T[] Values = BuildValues();

    private static T[] BuildValues()
    {
        var names = Enum.GetNames<T>();
        var values = new T[names.Length];
        for (int i = 0; i < names.Length; i++) values[i] = Enum.Parse<T>(names[i]);
        var keys = values.Select(v => System.Convert.ToDecimal(v)).ToArray();
        Array.Sort(keys, values);
        return values;
    }

    private static bool IsName(string text, bool ignoreCase)
    {
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, comparison)) return true;
        return false;
    }
}
