namespace Game.Lobby.Garage;

/// <summary>What a list owner answers its item cells: which item is in use (check mark) and which one is highlighted (enlarged).</summary>
public interface IScrollSelection
{
    /// <summary>True when the item of <paramref name="serialNo"/> is the one in use.</summary>
    bool IsEquip(int serialNo);

    /// <summary>True when the item of <paramref name="serialNo"/> is the one highlighted in the list.</summary>
    bool IsSelected(int serialNo);
}
