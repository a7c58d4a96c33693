using Engine;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The base of every race HUD group: the unit the HUD root registers and feeds with events. Visibility goes only
/// through the hide mask (one bit per reason, <see cref="HudActivate.HUDShowType"/>): the group is shown exactly when
/// no bit is set; the object's active flag belongs to activation. Main thread only.
/// </summary>
public class HudGroupBase : HudActivate, IReceiveSpectatorEventInHud
{
    private byte _isShow;
    private CanvasGroup? _canvasGroup;
    private HudCustomizingComponent? _customizingComponent;
    private bool _customizingFetched;

    /// <summary>Objects outside the group's canvas group that follow its visibility.</summary>
    public List<SceneObject> EffectRoot { get; } = [];

    /// <summary>The hide mask: a set bit is a reason to hide.</summary>
    public byte HideMask => _isShow;

    /// <summary>True when no reason to hide is set.</summary>
    public bool IsShow => _isShow == 0;

    /// <summary>The canvas group of the group's object (added on first use when the object has none).</summary>
    public CanvasGroup CanvasGroup => _canvasGroup ??= SceneObject.GetOrAddComponent<CanvasGroup>();

    /// <summary>The group's customising component, when it has one.</summary>
    public HudCustomizingComponent? CustomizingComponent
    {
        get
        {
            if (!_customizingFetched) { _customizingComponent = GetComponent<HudCustomizingComponent>(); _customizingFetched = true; }
            return _customizingComponent;
        }
    }

    /// <summary>Clears every reason to hide, the spectator's toggle included.</summary>
    public void ShowHud()
    {
        _isShow = 0;
        UpdateShowHud();
    }

    /// <summary>Sets the race-flow reason.</summary>
    public void HideHud()
    {
        _isShow |= 1 << (int)HUDShowType.Race;
        UpdateShowHud();
    }

    /// <summary>Clears (<paramref name="isShow"/>) or sets the reason of <paramref name="showType"/>.</summary>
    public void ShowHud(HUDShowType showType, bool isShow) => ShowHud((byte)showType, isShow);

    /// <summary>Clears (<paramref name="isShow"/>) or sets the reason with raw bit number <paramref name="value"/>.</summary>
    public void ShowHud(byte value, bool isShow)
    {
        if (value >= 8) return;
        byte bit = (byte)(1 << value);
        if (isShow) _isShow &= (byte)~bit;
        else _isShow |= bit;
        UpdateShowHud();
    }

    /// <summary>Applies the mask: alpha, interactivity and the effect roots; the object's active flag is left alone.</summary>
    protected void UpdateShowHud()
    {
        bool shown = _isShow == 0;
        var group = CanvasGroup;
        group.Alpha = shown ? CustomizingComponent?.Alpha ?? 1f : 0f;
        group.Interactable = shown;
        foreach (var effect in EffectRoot)
            if (EngineObject.Exists(effect)) effect.SetActive(shown);
    }

    /// <summary>The base rule: SHOW_HUD clears (true) or sets (false) the spectator's reason.</summary>
    public virtual void ReceiveSpectatorEvent(SpectatorNotify spectatorNotify)
    {
        if (spectatorNotify.Event.Type != SpectatorEvent.eType.SHOW_HUD) return;
        ShowHud(HUDShowType.Observer, spectatorNotify.Event.GetBoolValue(0));
    }

    /// <summary>A hook to preload the group's sounds; the root never calls it.</summary>
    public virtual void Reservation() { }
}
