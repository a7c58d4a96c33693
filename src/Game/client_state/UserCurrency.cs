using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.ClientState;

/// <summary>
/// The player's currencies: soft, free and paid hard currency and race-pass tickets. Every setter stores first and
/// raises <see cref="OnChangeCurrency"/> after, so subscribers read the new values. Owned by <see cref="UserData"/>;
/// main thread only.
/// </summary>
public sealed class UserCurrency
{
    private readonly UserInventory _inventory;
    private int _sc;
    private int _freeHC;
    private int _paidHC;
    private int _racepassTicket;

    public UserCurrency(UserInventory inventory) => _inventory = inventory;

    /// <summary>Raised after any currency change; carries nothing, subscribers read the values.</summary>
    public event Action? OnChangeCurrency;

    public int SC => _sc;

    /// <summary>Free plus paid hard currency.</summary>
    public int HC => _freeHC + _paidHC;

    public int FreeHC => _freeHC;

    public int PaidHC => _paidHC;

    public int RacepassTicket => _racepassTicket;

    /// <summary>The inventory count of the spin-token money item; 0 when the inventory does not know it.</summary>
    public int SpinTokenCount => _inventory.TryGetItemCount(MoneyType.SpinToken, out var count) ? count : 0;

    public void SetCurrency(int sc, int freeHC, int paidHC)
    {
        _sc = sc;
        _freeHC = freeHC;
        _paidHC = paidHC;
        OnChangeCurrency?.Invoke();
    }

    public void SetRacepassTicket(int amount)
    {
        _racepassTicket = amount;
        OnChangeCurrency?.Invoke();
    }

    public void UpdateCurrency() => OnChangeCurrency?.Invoke();

    /// <summary>Whether the player can pay <paramref name="value"/>; money that is not held (purchases, ads, free) always can.</summary>
    public bool IsEnoughMoney(MoneyType moneyType, int value) => moneyType switch
    {
        MoneyType.SC => _sc >= value,
        MoneyType.HC => HC >= value,
        MoneyType.RacepassTicket => _racepassTicket >= value,
        MoneyType.SpinToken => _inventory.TryGetItemCount(MoneyType.SpinToken, out var count) && count >= value,
        _ => true,
    };

    /// <summary>Forgets the values (another account is coming); subscribers stay.</summary>
    internal void Reset()
    {
        _sc = _freeHC = _paidHC = _racepassTicket = 0;
    }
}
