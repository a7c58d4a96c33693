namespace Engine;

/// <summary>Copy-on-write listener arrays of the interface events (a call in progress keeps the array it started with).</summary>
internal static class ListenerArray
{
    /// <summary>Removes the last listener equal to <paramref name="listener"/>; false when there is none.</summary>
    public static bool RemoveLast<T>(ref T[] listeners, T? listener) where T : Delegate
    {
        if (listener is null) return false;
        for (int i = listeners.Length - 1; i >= 0; i--)
        {
            if (!listeners[i].Equals(listener)) continue;
            var copy = new T[listeners.Length - 1];
            Array.Copy(listeners, 0, copy, 0, i);
            Array.Copy(listeners, i + 1, copy, i, listeners.Length - i - 1);
            listeners = copy;
            return true;
        }
        return false;
    }
}
