using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.UI;

/// <summary>One cost line of a money confirmation.</summary>
public interface IBaseCost
{
    int Count { get; }
}

/// <summary>A cost in a currency.</summary>
public sealed class MoneyCost(MoneyType moneyType, int count) : IBaseCost
{
    public MoneyType MoneyType { get; } = moneyType;

    private readonly int _count = count;

    public int Count => _count;
}

/// <summary>A cost in an item (a tuning material, for example).</summary>
public sealed class MaterialCost(ItemDataTable itemTable, int count) : IBaseCost
{
    public ItemDataTable ItemTable { get; } = itemTable;

    private readonly int _count = count;

    public int Count => _count;
}
