using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace TestSupport;

/// <summary>
/// The static mutable state of an assembly's types, found by reflection: static fields that are not constant and not
/// read-only (auto-property backing fields and event fields among them), and read-only fields that hold a changeable
/// collection. Compiler-made types are left out (their state belongs to the type they serve). A generic type's state
/// lives per closed type, so a generic type is looked at as each of the assembly's types that derive from it closes it.
/// </summary>
internal static class StaticState
{
    private const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The members of <paramref name="type"/> that hold static mutable state, by name.</summary>
    public static IEnumerable<FieldInfo> MutableFields(Type type) =>
        type.GetFields(Declared).Where(f => !f.IsLiteral && (!f.IsInitOnly || IsChangeableCollection(f.FieldType)));

    /// <summary>A member's name as the allow lists spell it: the type's full name, a dot, the field (an auto-property's name for its backing field).</summary>
    public static string NameOf(FieldInfo field)
    {
        var name = field.Name;
        if (name.StartsWith('<') && name.IndexOf(">k__BackingField", StringComparison.Ordinal) is > 1 and var end) name = name[1..end];
        return (field.DeclaringType!.IsConstructedGenericType ? field.DeclaringType.GetGenericTypeDefinition() : field.DeclaringType).FullName + "." + name;
    }

    /// <summary>
    /// The types of <paramref name="assembly"/> that hold static mutable state, generic ones as the assembly's types close
    /// them through their base types (a generic type that none of them closes holds no state yet).
    /// </summary>
    public static IReadOnlyList<Type> TypesWithState(Assembly assembly)
    {
        var types = assembly.GetTypes().Where(t => !IsCompilerMade(t) && !t.IsInterface && !t.IsEnum).ToList();
        var found = new List<Type>();
        foreach (var type in types.Where(t => !t.IsGenericTypeDefinition && MutableFields(t).Any())) found.Add(type);
        foreach (var generic in types.Where(t => t.IsGenericTypeDefinition && MutableFields(t).Any()))
        {
            var closed = types.Where(t => !t.IsGenericTypeDefinition).SelectMany(BaseTypes)
                .Where(b => b.IsConstructedGenericType && !b.ContainsGenericParameters && b.GetGenericTypeDefinition() == generic).Distinct();
            found.AddRange(closed);
        }
        return found;
    }

    /// <summary>
    /// The types of <paramref name="types"/> that hold static mutable state outside <paramref name="allowed"/> (member
    /// names as <see cref="NameOf"/> spells them, or a type's full name for all its members) and register no reset with <see cref="StaticServices"/>, neither
    /// themselves nor through a type they are nested in. Each type's static constructor is run first: that is where a
    /// type registers its reset.
    /// </summary>
    public static IReadOnlyList<string> WithoutReset(IEnumerable<Type> types, IReadOnlySet<string> allowed)
    {
        var missing = new List<string>();
        foreach (var type in types)
        {
            if (allowed.Contains(type.FullName!)) continue;
            var fields = MutableFields(type).Select(NameOf).Where(n => !allowed.Contains(n)).ToList();
            if (fields.Count == 0) continue;
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            if (!Outward(type).Any(StaticServices.Registers)) missing.Add($"{type} ({string.Join(", ", fields)})");
        }
        return missing;
    }

    /// <summary>
    /// The members of <paramref name="types"/> outside <paramref name="allowed"/> that <see cref="StaticServices.ResetAll"/>
    /// does not bring back: each member in turn is given another value (a collection another entry), the resets run,
    /// and a member whose value (a collection its count) is not the one it had after a reset is named. A member whose
    /// type gives no other value to try (an abstract type never set) is not looked at.
    /// </summary>
    public static IReadOnlyList<string> MembersNotReset(IEnumerable<Type> types, IReadOnlySet<string> allowed, Action? reset = null)
    {
        var resetQuietly = reset ?? ResetQuietly;
        var fields = types.Where(t => !allowed.Contains(t.FullName!))
            .SelectMany(MutableFields)
            .Where(f => !f.IsDefined(typeof(ThreadStaticAttribute), false) && !allowed.Contains(NameOf(f)))
            .ToList();
        foreach (var f in fields) RuntimeHelpers.RunClassConstructor(f.DeclaringType!.TypeHandle);
        resetQuietly();
        var missing = new List<string>();
        foreach (var field in fields)
        {
            object? before = field.GetValue(null);
            var fresh = Snapshot(before);
            Action? undo = Dirty(field, before);
            if (undo is null) continue;
            resetQuietly();
            if (!Equals(Snapshot(field.GetValue(null)), fresh))
            {
                missing.Add(NameOf(field));
                undo();
            }
        }
        resetQuietly();
        return missing;
    }

    /// <summary>What a test fixture does between two tests: a headless runtime made and the resets run, then the runtime gone and the resets run again.</summary>
    public static void FixtureReset()
    {
        ResetQuietly();
        try
        {
            var runtime = EngineRuntime.CreateHeadless();
            ResetQuietly();
            runtime.Dispose();
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException or InvalidCastException)
        {
            // A value the resets left behind that a runtime cannot start with: the member is named by the comparison.
        }
        ResetQuietly();
    }

    public static void ResetQuietly()
    {
        try
        {
            StaticServices.ResetAll();
        }
        catch (AggregateException)
        {
            // A reset that fails on a value it never meets in a run says nothing about the member looked at.
        }
    }

    /// <summary>What is compared after a reset: a value's own value, a collection's count, an object's presence.</summary>
    private static object? Snapshot(object? value) => value switch
    {
        null => null,
        string or ValueType => value,
        ICollection c => ("count", c.Count),
        _ when value.GetType().GetProperty("Count")?.GetValue(value) is int n => ("count", n),
        _ => "object",
    };

    /// <summary>Gives the member another value (or its collection another entry); the undo puts it back. None when no other value can be made.</summary>
    private static Action? Dirty(FieldInfo field, object? value)
    {
        if (field.IsInitOnly)
        {
            if (value is null) return null;
            return AddEntry(value);
        }
        object? other = OtherValue(field.FieldType, value);
        if (other is null && value is null) return null;
        if (value is not null && Snapshot(value) is ("count", int) && AddEntry(value) is { } undoEntry) return undoEntry;
        try
        {
            field.SetValue(null, other);
        }
        catch (Exception e) when (e is ArgumentException or FieldAccessException or TargetInvocationException)
        {
            return null;
        }
        return () => field.SetValue(null, value);
    }

    private static Action? AddEntry(object collection)
    {
        var type = collection.GetType();
        try
        {
            if (collection is IDictionary map)
            {
                var args = type.IsGenericType ? type.GetGenericArguments() : [typeof(object), typeof(object)];
                if (args.Length != 2 || OtherValue(args[0], null) is not { } key) return null;
                if (map.Contains(key)) return null;
                map.Add(key, args[1].IsValueType ? Activator.CreateInstance(args[1]) : null);
                return () => map.Remove(key);
            }
            var add = type.GetMethods().FirstOrDefault(m => m.Name is "Add" or "Enqueue" or "Push" && m.GetParameters().Length == 1);
            if (add is null) return null;
            var item = OtherValue(add.GetParameters()[0].ParameterType, null);
            if (item is null && add.GetParameters()[0].ParameterType.IsValueType) return null;
            add.Invoke(collection, [item]);
            var remove = type.GetMethod("Remove", [add.GetParameters()[0].ParameterType]);
            var clear = type.GetMethod("Clear", Type.EmptyTypes);
            return () => { if (remove is not null) remove.Invoke(collection, [item]); else clear?.Invoke(collection, null); };
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TargetInvocationException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>A value of <paramref name="type"/> other than <paramref name="value"/>; none when the type gives none.</summary>
    private static object? OtherValue(Type type, object? value)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return value is null ? OtherValue(inner, null) ?? Activator.CreateInstance(inner) : null;
        if (type == typeof(bool)) return value is not true;
        if (type == typeof(string)) return (value as string ?? string.Empty) + "~";
        if (type == typeof(char)) return value is 'a' ? 'b' : 'a';
        if (type.IsEnum)
        {
            long now = value is null ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
            return Enum.ToObject(type, now == 1 ? 2 : 1);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            double now = value is null ? 0 : Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
            return Convert.ChangeType(now == 1 ? 2 : 1, type, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (type == typeof(TimeSpan)) return (value is TimeSpan t ? t : TimeSpan.Zero) + TimeSpan.FromSeconds(1);
        if (type == typeof(DateTime)) return (value is DateTime d ? d : DateTime.UnixEpoch).AddSeconds(1);
        if (type.IsValueType)
        {
            // Another struct: its first settable number or flag changed.
            var copy = value is null ? Activator.CreateInstance(type)! : RuntimeHelpers.GetObjectValue(value)!; // a boxed copy: the value itself stays as it was
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (f.FieldType != typeof(float) && f.FieldType != typeof(int) && f.FieldType != typeof(bool) && f.FieldType != typeof(double) && f.FieldType != typeof(long)) continue;
                f.SetValue(copy, OtherValue(f.FieldType, f.GetValue(copy)));
                return copy;
            }
            return null;
        }
        if (value is not null) return null;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()!.MakeByRefType() : p.ParameterType)).ToArray();
            var body = System.Linq.Expressions.Expression.Default(invoke.ReturnType);
            try
            {
                return System.Linq.Expressions.Expression.Lambda(type, body, parameters).Compile();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                return null;
            }
        }
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || type == typeof(object) || type.IsPointer) return null;
        try
        {
            return RuntimeHelpers.GetUninitializedObject(type);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or MemberAccessException)
        {
            return null;
        }
    }

    private static IEnumerable<Type> Outward(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
            yield return t;
        }
    }

    private static IEnumerable<Type> BaseTypes(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType) yield return t;
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    private static bool IsChangeableCollection(Type type) =>
        !type.IsArray && !type.Name.StartsWith("Immutable", StringComparison.Ordinal) && !type.Name.StartsWith("Frozen", StringComparison.Ordinal)
        && !type.Name.StartsWith("ReadOnly", StringComparison.Ordinal)
        && (typeof(ICollection).IsAssignableFrom(type) || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));
}
