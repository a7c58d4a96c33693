using System.Runtime.CompilerServices;

namespace Game.Race.Actors;

/// <summary>
/// Value argument arrays of the action states, reused so that a steady race changes states without allocating: one
/// array per nesting depth and length (a state that enters another while it enters takes the next depth); the boxes
/// of recurring values (enum values, flags, small numbers) kept once per value, and the boxes of other values (a
/// point, a speed) kept per depth and place and overwritten in place. The states read their arguments while they
/// enter or exit and keep neither the array nor a box. Main thread, as the states are.
/// </summary>
internal static class ActionArgs
{
    public const int MaxLength = 5;
    private const int MaxDepth = 8;
    private const int SmallNumbers = 256;

    private static readonly object?[][][] s_arrays = new object?[MaxDepth][][];
    private static int s_depth;

    /// <summary>An array of <paramref name="length"/> places for one state change; give it back with <see cref="Return"/>.</summary>
    public static object[] Rent(int length)
    {
        if (s_depth >= MaxDepth || length > MaxLength) return new object[length];
        var byLength = s_arrays[s_depth] ??= new object?[MaxLength + 1][];
        var array = byLength[length] ??= new object?[length];
        s_depth++;
        return array!;
    }

    /// <summary>A rented array holding <paramref name="a"/>; give it back with <see cref="Return"/>.</summary>
    public static object[] Rent<T1>(T1 a)
        where T1 : struct
    {
        var args = Rent(1);
        Put(args, 0, a);
        return args;
    }

    /// <summary>A rented array holding <paramref name="a"/> and <paramref name="b"/>; give it back with <see cref="Return"/>.</summary>
    public static object[] Rent<T1, T2>(T1 a, T2 b)
        where T1 : struct
        where T2 : struct
    {
        var args = Rent(2);
        Put(args, 0, a);
        Put(args, 1, b);
        return args;
    }

    /// <summary>Puts <paramref name="value"/> at <paramref name="index"/> of an array from <see cref="Rent"/>.</summary>
    public static void Put<T>(object[] args, int index, T value)
        where T : struct
    {
        if (Boxes<T>.TryKept(value, out var kept))
        {
            args[index] = kept;
            return;
        }

        int depth = s_depth - 1;
        if (depth < 0 || depth >= MaxDepth || !IsRented(args))
        {
            args[index] = value;
            return;
        }

        // The box of the last value of this type at this place: overwritten in place rather than made anew (kept per
        // type, so that states whose arguments differ in type at a place do not make each other's boxes again).
        var boxes = TypedBoxes<T>.ByDepth[depth] ??= TypedBoxes<T>.Prepared();
        var box = boxes[index]!;
        Unsafe.Unbox<T>(box) = value;
        args[index] = box;
    }

    /// <summary>
    /// <paramref name="value"/> boxed: the kept box of a recurring value (an enum, a flag, a number from 0 to 255),
    /// else a new box. Kept boxes are shared and never written.
    /// </summary>
    public static object Box<T>(T value)
        where T : struct =>
        Boxes<T>.TryKept(value, out var kept) ? kept : value;

    /// <summary>
    /// Makes the kept boxes of <typeparamref name="T"/> and its overwritten boxes of every depth now (at load) rather
    /// than at the type's first use mid-race.
    /// </summary>
    public static void Prepare<T>()
        where T : struct
    {
        Boxes<T>.TryKept(default, out _);
        var byDepth = TypedBoxes<T>.ByDepth;
        for (int d = 0; d < byDepth.Length; d++) byDepth[d] ??= TypedBoxes<T>.Prepared();
    }

    /// <summary>Makes the arrays of every depth and length (at the race's load; a racer's first state changes made theirs mid-race).</summary>
    public static void PrepareArrays()
    {
        for (int d = 0; d < MaxDepth; d++)
        {
            var byLength = s_arrays[d] ??= new object?[MaxLength + 1][];
            for (int length = 0; length <= MaxLength; length++) byLength[length] ??= new object?[length];
        }
    }

    public static void Return(object[] args)
    {
        if (s_depth == 0 || !IsRented(args)) return;
        s_depth--;
        Array.Clear(args);
    }

    private static bool IsRented(object[] args) =>
        s_depth > 0 && s_depth <= MaxDepth && args.Length <= MaxLength && ReferenceEquals(s_arrays[s_depth - 1]?[args.Length], args);

    /// <summary>The overwritten boxes of one value type, by depth and place.</summary>
    private static class TypedBoxes<T>
        where T : struct
    {
        public static readonly object?[][] ByDepth = new object?[MaxDepth][];

        /// <summary>The boxes of every place of one depth, made together.</summary>
        public static object?[] Prepared()
        {
            var boxes = new object?[MaxLength];
            for (int i = 0; i < boxes.Length; i++) boxes[i] = default(T);
            return boxes;
        }
    }

    /// <summary>The kept boxes of one value type: enums, flags and numbers from 0 to 255.</summary>
    private static class Boxes<T>
        where T : struct
    {
        private static readonly bool s_keeps = typeof(T).IsEnum || typeof(T) == typeof(bool) || typeof(T) == typeof(int) || typeof(T) == typeof(byte);
        private static readonly Dictionary<T, object> s_kept = Prepared();

        // The boxes of every named value of an enum, both flags, or the small numbers, made at the type's first use
        // (a race's first item kind or state would otherwise make its box mid-race).
        private static Dictionary<T, object> Prepared()
        {
            var kept = new Dictionary<T, object>();
            if (!s_keeps) return kept;
            if (typeof(T).IsEnum)
            {
                foreach (T v in Enum.GetValues(typeof(T)))
                    if (kept.Count < SmallNumbers) kept.TryAdd(v, v);
            }
            else if (typeof(T) == typeof(bool))
            {
                kept[(T)(object)false] = false;
                kept[(T)(object)true] = true;
            }
            else
            {
                for (int i = 0; i < SmallNumbers; i++)
                {
                    object box = typeof(T) == typeof(int) ? i : (byte)i;
                    kept[(T)box] = box;
                }
            }
            kept.EnsureCapacity(SmallNumbers);
            return kept;
        }

        public static bool TryKept(T value, out object box)
        {
            box = null!;
            if (!s_keeps) return false;
            if (s_kept.TryGetValue(value, out box!)) return true;
            if (typeof(T) == typeof(int) ? (uint)Unsafe.As<T, int>(ref value) >= SmallNumbers : s_kept.Count >= SmallNumbers) return false;
            box = value;
            s_kept[value] = box;
            return true;
        }
    }
}
