namespace Engine;

/// <summary>
/// Screenshots to PNG. A request is served by the drawing backend after the next frame is drawn;
/// without a backend (headless runs) requests are refused.
/// </summary>
public static class Screenshots
{
    // The runtime's requests, backend and listeners: a new runtime has none of them.
    private sealed class State
    {
        public readonly Queue<string> Pending = new();
        public bool BackendAttached;
        public Action<string, bool>? Captured;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Set by the drawing backend while it can read the screen back.</summary>
    public static bool BackendAttached { get => S.BackendAttached; set => S.BackendAttached = value; }

    /// <summary>Raised after a request was served: the path and whether the file was written.</summary>
    public static event Action<string, bool>? Captured { add => S.Captured += value; remove => S.Captured -= value; }

    public static int PendingCount => S.Pending.Count;

    /// <summary>Asks for the next drawn frame to be written to <paramref name="path"/> as PNG.</summary>
    public static bool Request(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("Screenshots: no file name given.");
            return false;
        }
        var s = S;
        if (!s.BackendAttached)
        {
            Log.Warning($"Screenshots: nothing is drawn in this run, '{path}' is not written.");
            return false;
        }
        s.Pending.Enqueue(path);
        return true;
    }

    /// <summary>Backend side: the next request, if any.</summary>
    public static bool TryTakeRequest(out string path) => S.Pending.TryDequeue(out path!);

    /// <summary>Backend side: reports a served request.</summary>
    public static void ReportCaptured(string path, bool written)
    {
        if (written) Log.Info($"Screenshot written to {path}");
        else Log.Error($"Screenshot could not be written to {path}");
        try { S.Captured?.Invoke(path, written); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
