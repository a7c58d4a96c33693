using Engine;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.UI;

/// <summary>
/// The currency bar at the top of lobby screens: one display per currency (soft, hard, race-pass tickets, spin tokens;
/// any may be absent) that counts to the new amount whenever the player's currencies change, and whose buttons open
/// the shop page.
/// </summary>
/// <remarks>
/// Lives with its panel: <see cref="Initialize"/> runs once at creation; while enabled the bar listens to
/// <see cref="UserCurrency.OnChangeCurrency"/>, enabling shows every amount at once, disabling stops listening and
/// freezes every running count on the value it shows. Counts advance once per frame by scaled time in the bar's frame
/// hook and write through a reused text buffer. Main thread only.
/// </remarks>
public sealed partial class UICurrency : Component
{
    public enum CurrencyType
    {
        SC = 0,
        HC = 1,
        RacepassTicket = 2,
        SpinToken = 3,
    }

    private readonly Dictionary<CurrencyType, Currency> _currencyList = new();
    private bool _listening;
    private bool _initialized;

    /// <summary>
    /// Where this bar's shop test reads the content unlocks (a bar shown outside the lobby scene, a test); when none,
    /// the lobby scene's controller is used, and outside the lobby scene there is none and the shop stays shut.
    /// </summary>
    public Func<OpenContentsController?>? LobbyContents { get; set; }

    public Currency? SCDisplay { get; set; }
    public Currency? HCDisplay { get; set; }
    public Currency? RacePassTicketDisplay { get; set; }
    public Currency? SpinTokenDisplay { get; set; }

    /// <summary>Seconds a count takes (authoring data; 1 unless the asset sets it).</summary>
    public float ChangingTime { get; set; } = 1f;

    /// <summary>The displays present, by type.</summary>
    public IReadOnlyDictionary<CurrencyType, Currency> CurrencyList => _currencyList;

    /// <summary>A bar built with its displays initialises at creation; one whose displays are set later does so when first enabled.</summary>
    public override void OnCreate()
    {
        if ((SCDisplay ?? HCDisplay ?? RacePassTicketDisplay ?? SpinTokenDisplay) is not null) Initialize();
    }

    /// <summary>Enters and binds the displays present, in the order soft, hard, tickets, spin tokens; then the buttons and values.</summary>
    public void Initialize()
    {
        _initialized = true;
        _currencyList.Clear();
        Enter(SCDisplay, CurrencyType.SC);
        Enter(HCDisplay, CurrencyType.HC);
        Enter(RacePassTicketDisplay, CurrencyType.RacepassTicket);
        Enter(SpinTokenDisplay, CurrencyType.SpinToken);
        UpdateButtonInteractable();
        UpdateCurrency();
    }

    private void Enter(Currency? display, CurrencyType type)
    {
        if (display is null) return;
        _currencyList[type] = display;
        display.Initialize(this, type);
    }

    public override void OnEnable()
    {
        if (!_initialized) Initialize();
        if (!_listening)
        {
            UserData.Instance.Currency.OnChangeCurrency += OnChangeCurrency;
            _listening = true;
        }
        UpdateCurrency();
    }

    public override void OnDisable()
    {
        if (_listening)
        {
            UserData.Instance.Currency.OnChangeCurrency -= OnChangeCurrency;
            _listening = false;
        }
        foreach (var display in _currencyList.Values) display.ClearCancellationToken();
    }

    public override void OnDestroyed() => OnDisable();

    public override void OnFrame()
    {
        float dt = Time.DeltaTime;
        foreach (var display in _currencyList.Values) display.Step(dt);
    }

    /// <summary>Every display shows its current amount at once.</summary>
    public void UpdateCurrency()
    {
        foreach (var display in _currencyList.Values) display.UpdateCurrency();
    }

    /// <summary>Every display counts to its new amount over <see cref="ChangingTime"/>.</summary>
    public void OnChangeCurrency()
    {
        foreach (var display in _currencyList.Values) display.UpdateCurrency(true, ChangingTime);
    }

    /// <summary>Every display's button is interactable exactly when the shop content is open.</summary>
    public void UpdateButtonInteractable()
    {
        bool open = IsStoreOpen();
        foreach (var display in _currencyList.Values)
            if (display.Button is not null) display.Button.Interactable = open;
    }

    /// <summary>The display of a money type (soft, hard, tickets, spin tokens); none for the others.</summary>
    public Currency? GetCurrency(MoneyType moneyType) => moneyType switch
    {
        MoneyType.SC => GetCurrency(CurrencyType.SC),
        MoneyType.HC => GetCurrency(CurrencyType.HC),
        MoneyType.RacepassTicket => GetCurrency(CurrencyType.RacepassTicket),
        MoneyType.SpinToken => GetCurrency(CurrencyType.SpinToken),
        _ => null,
    };

    public Currency? GetCurrency(CurrencyType currencyType) => _currencyList.GetValueOrDefault(currencyType);

    /// <summary>Opens the shop page: only for a display present, in the lobby scene, with the shop content open.</summary>
    public void OnClickCurrencyButton(CurrencyType currencyType)
    {
        if (GetCurrency(currencyType) is null || SceneManager.CurrentSceneType != SceneType.Lobby || !IsStoreOpen()) return;
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.Shop);
    }

    private bool IsStoreOpen()
    {
        var contents = LobbyContents is { } source ? source() : SceneObject.FindObjectOfType<LobbyScene>()?.ContentsController;
        return contents is not null && contents.IsOpened(ContentsType.Store);
    }
}
