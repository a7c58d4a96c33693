namespace LocalServer.Lobby.Account;

/// <summary>One driver of a garage: its costume part per slot and its hair colour preset.</summary>
public sealed class DriverState
{
    public int HairPreset { get; set; }

    /// <summary>Costume slot (0 to 6) to the costume serial worn there.</summary>
    public Dictionary<int, int> Costumes { get; set; } = [];
}
