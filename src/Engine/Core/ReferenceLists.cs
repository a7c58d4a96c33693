using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Searches of the hierarchy's lists (a parent's children, a scene's roots) by reference. Engine objects keep the
/// identity equality of <see cref="object"/>, so this finds what <c>List.IndexOf</c> finds, without the default
/// comparer's virtual call for every element: a pool's holder with hundreds of pooled effects under it is searched
/// each time one of them is taken out or put back.
/// </summary>
internal static class ReferenceLists
{
    /// <summary>The first index of <paramref name="item"/> in <paramref name="list"/>, -1 when it is not there.</summary>
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }

    /// <summary>Removes the first occurrence of <paramref name="item"/>; false when it is not there.</summary>
    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        int index = IndexOf(list, item);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }
}
