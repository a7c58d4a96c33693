using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The item information popup of a package: the basic information and the list of the items it holds. It also lists
/// a random box's or spin's outcomes with their chances when given one. Main thread only.
/// </summary>
public sealed class UIPopupItemInfoSet : UIPopupItemInfoBasic
{
    private readonly List<SetEntry> _Items = [];

    public UIItemSetList List { get; } = new();

    public IReadOnlyList<SetEntry> Items => _Items;

    public override void OnCreate()
    {
        base.OnCreate();
        List.HideTemplate();
    }

    protected override void UpdateData() => ShopRows.FillSetEntries(_itemDataTable, _Items);

    protected override void UpdateView()
    {
        base.UpdateView();
        List.Draw(_Items);
    }
}
