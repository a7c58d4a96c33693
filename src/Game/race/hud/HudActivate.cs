using Engine;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The activation rule of a race HUD element: it exists in the race types of <see cref="RaceTypeFlags"/> and for the
/// local user role of <see cref="UserType"/>. <see cref="Initialize"/> decides once per race (the HUD root calls it),
/// <see cref="Close"/> ends it. Main thread only.
/// </summary>
public class HudActivate : Component
{
    /// <summary>The race types in which an element exists, one bit per race type.</summary>
    [Flags]
    public enum RaceTypeFlag : ushort
    {
        Hide = 0,
        Item = 1,
        Speed = 2,
        TimeAttack = 4,
        Practice = 8,
        Custom = 16,
        Esport = 32,
        Lobby = 64,
    }

    /// <summary>Whose HUD the element belongs to.</summary>
    public enum PlayUserType
    {
        Common = 0,
        Player = 1,
        Spectator = 2,
    }

    /// <summary>A reason to hide a group; it names bit 1 &lt;&lt; value of the group's hide mask.</summary>
    public enum HUDShowType
    {
        None = 0,
        Race = 1,
        Driving = 2,
        Observer = 3,
        Max = 4,
    }

    /// <summary>Every race type the race HUD knows.</summary>
    public const RaceTypeFlag AllRaces = RaceTypeFlag.Item | RaceTypeFlag.Speed | RaceTypeFlag.TimeAttack | RaceTypeFlag.Practice;

    private RaceTypeFlag _raceTypeFlags = AllRaces;
    private PlayUserType _userType;
    private bool _showCustomizingPopup = true;
    private bool _isInitialized;

    public RaceTypeFlag RaceTypeFlags { get => _raceTypeFlags; set => _raceTypeFlags = value; }

    public PlayUserType UserType { get => _userType; set => _userType = value; }

    /// <summary>Whether the element is shown in the HUD layout editor.</summary>
    public bool ShowCustomizingPopup { get => _showCustomizingPopup; set => _showCustomizingPopup = value; }

    /// <summary>Kept for replays; the race HUD does not read it.</summary>
    public bool ShowAtReplay { get; set; }

    public bool IsInitialized => _isInitialized;

    /// <summary>Initialised, and both the room's race type and the local user's role match the element.</summary>
    public bool IsActive => _isInitialized && EqualType(RaceStorage.RaceType) && EqualType(RaceStorage.MyInfo.UserType);

    /// <summary>Marks the element initialised, activates its object exactly when <see cref="IsActive"/>, returns it.</summary>
    public virtual bool Initialize()
    {
        _isInitialized = true;
        bool active = IsActive;
        SceneObject.SetActive(active);
        return active;
    }

    /// <summary>Layout editor: an element without a customising component is shown exactly when it asks to be.</summary>
    public virtual void InitializeCustomizing()
    {
        if (GetComponent<HudCustomizingComponent>() is null) SceneObject.SetActive(_showCustomizingPopup);
    }

    /// <summary>A hook for the element's own look, run by the groups that use it; nothing by default.</summary>
    protected virtual void InitializeUI() { }

    /// <summary>Ends the element for this race and deactivates its object.</summary>
    public virtual void Close()
    {
        _isInitialized = false;
        if (IsAlive && SceneObject.IsAlive) SceneObject.SetActive(false);
    }

    /// <summary>Item, Speed, TimeAttack and Practice match their flag bit; any other race type matches nothing.</summary>
    public bool EqualType(RaceType modeType)
    {
        if (modeType is < RaceType.Item or > RaceType.Practice) return false;
        return ((ushort)_raceTypeFlags & (1 << (int)modeType)) != 0;
    }

    /// <summary><see cref="PlayUserType.Common"/> matches every user; otherwise the types must be equal.</summary>
    public bool EqualType(UserType userType) => _userType switch
    {
        PlayUserType.Common => true,
        PlayUserType.Player => userType == Session.UserType.Player,
        PlayUserType.Spectator => userType == Session.UserType.Spectator,
        _ => false,
    };

    /// <summary>Every element in the parent's hierarchy (parent included, inactive ones too) in hierarchy order.</summary>
    public static bool TryGetAllComponentsInTargetObject(SceneObject parent, out List<HudActivate>? list) => TryCollect(parent, out list);

    /// <summary>Every <typeparamref name="T"/> under the parent (parent included, inactive ones too): a new list when any, else none.</summary>
    internal static bool TryCollect<T>(SceneObject parent, out List<T>? list) where T : Component
    {
        var found = parent.GetComponentsInChildren<T>(includeInactive: true);
        list = found.Count > 0 ? found : null;
        return list is not null;
    }

    public static bool TryGetAllComponentsInTargetObject(Transform parent, out List<HudActivate>? list) =>
        TryGetAllComponentsInTargetObject(parent.SceneObject, out list);
}
