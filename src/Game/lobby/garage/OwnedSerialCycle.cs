namespace Game.Lobby.Garage;

/// <summary>Steps through the serials a player owns, in ascending order and round: the next or previous of a serial.</summary>
public static class OwnedSerialCycle
{
    /// <summary>The serial <paramref name="step"/> places after <paramref name="current"/> among <paramref name="owned"/> (round); 0 with none owned.</summary>
    public static int Step(IEnumerable<int> owned, int current, int step)
    {
        var list = owned.Order().ToList();
        if (list.Count == 0) return 0;
        int at = list.IndexOf(current);
        if (at < 0) return step >= 0 ? list[0] : list[^1];
        int n = list.Count;
        return list[(((at + step) % n) + n) % n];
    }
}
