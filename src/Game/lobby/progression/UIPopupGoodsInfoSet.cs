using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>The goods popup of a package, random box or spin product: the basic goods view and the list of what it holds or may give, with chances. Main thread only.</summary>
public sealed class UIPopupGoodsInfoSet : UIPopupGoodsInfoBasic
{
    private readonly List<SetEntry> _Items = [];

    public UIItemSetList List { get; } = new();

    public IReadOnlyList<SetEntry> Items => _Items;

    public override void OnCreate()
    {
        base.OnCreate();
        List.HideTemplate();
    }

    public override void Show(UIPopupParameterBase? parameter) => base.Show(parameter);

    protected override void UpdateData()
    {
        base.UpdateData();
        ShopRows.FillSetEntries(_itemDataTable, _Items);
    }

    protected override void UpdateView()
    {
        base.UpdateView();
        List.Draw(_Items);
    }
}
