using System.Runtime.CompilerServices;

namespace Game.Race.Actors;

/// <summary>
/// One-value argument arrays of the action states, reused: one array per nesting depth (a state that enters another
/// while it enters takes the next), and the boxes of the values that recur (enum values, flags, small numbers) kept
/// once per value, so that a steady race changes states without allocating. Main thread, as the states are.
/// </summary>
internal static class ActionArgs
{
    private const int MaxDepth = 8;
    private const int SmallNumbers = 256;

    private static readonly object?[][] s_arrays = new object?[MaxDepth][];
    private static int s_depth;

    /// <summary>An array holding <paramref name="value"/>; give it back with <see cref="Return"/> once the state has read it.</summary>
    public static object[] Rent<T>(T value)
        where T : struct
    {
        var box = Boxes<T>.Of(value);
        if (s_depth >= MaxDepth) return [box];
        var array = s_arrays[s_depth] ??= new object?[1];
        s_depth++;
        array[0] = box;
        return array!;
    }

    public static void Return(object[] args)
    {
        if (s_depth == 0 || !ReferenceEquals(args, s_arrays[s_depth - 1])) return;
        s_depth--;
        args[0] = null!;
    }

    /// <summary>The boxes of one value type: kept for enums, flags and numbers from 0 to 255, made anew for anything else.</summary>
    private static class Boxes<T>
        where T : struct
    {
        private static readonly bool s_keeps = typeof(T).IsEnum || typeof(T) == typeof(bool) || typeof(T) == typeof(int) || typeof(T) == typeof(byte);
        private static readonly Dictionary<T, object> s_kept = [];

        public static object Of(T value)
        {
            if (!s_keeps || !IsSmall(value)) return value;
            if (!s_kept.TryGetValue(value, out var box))
            {
                box = value;
                s_kept[value] = box;
            }
            return box;
        }

        private static bool IsSmall(T value)
        {
            if (typeof(T) == typeof(int)) return (uint)Unsafe.As<T, int>(ref value) < SmallNumbers;
            return s_kept.Count < SmallNumbers || s_kept.ContainsKey(value);
        }
    }
}
