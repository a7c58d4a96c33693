using Game.Protocol.Enums;

namespace Game.ClientState;

/// <summary>Whether a first-time or mark set belongs to the device or to the account.</summary>
public enum DependencyType
{
    Client = 0,
    Player = 1,
}

/// <summary>First-time screens, remembered per device.</summary>
public enum FirstDataType
{
    Client_HowToPlay = 0,
    Client_SelectController = 1,
    Max = 2,
}

/// <summary>Account mark sets of friends and friend requests (ids are account serials).</summary>
public enum NewUserDataType
{
    Player_Friends = 0,
    Player_ReceiveFriends = 1,
}

/// <summary>
/// What the player has not looked at yet (new friends, friend requests, items of every item type) and which
/// first-time screens were shown, kept in the engine's settings store as one JSON text per set. Initialised after
/// each login for the account of that login (<see cref="Initialize"/>); <see cref="Reset"/> forgets the sets when
/// the game returns to the login scene, so the next account starts from its own stored marks. Main thread only.
/// </summary>
public static class FirstDataManager
{
    public const string FIRST_DC_KEY_FORMAT = "FIRST_DATA_{0}";
    public const string FIRST_DP_KEY_FORMAT = "FIRST_DATA_{0}_{1}";

    private static readonly ItemType[] _itemTypeArr = Enum.GetValues<ItemType>();

    private sealed class State
    {
        public bool IsInitialized;
        public long AccountSN;
        public readonly Dictionary<NewUserDataType, NewData> NewUserData = new();
        public readonly Dictionary<ItemType, NewData> NewItemData = new();
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    public static bool IsInitialized => S.IsInitialized;

    /// <summary>Loads every set of the account logged in now; once per login.</summary>
    public static void Initialize()
    {
        var s = S;
        if (s.IsInitialized) return;
        s.IsInitialized = true;
        s.AccountSN = UserData.Instance.AccountSN;
        foreach (var type in Enum.GetValues<NewUserDataType>())
        {
            var set = new NewData();
            set.Deserialize(LoadNewData(type));
            s.NewUserData[type] = set;
        }
        foreach (var type in _itemTypeArr)
        {
            if (type == ItemType.None) continue;
            var set = new NewData();
            set.Deserialize(LoadNewData(type));
            s.NewItemData[type] = set;
        }
    }

    /// <summary>Forgets the loaded sets (return to login); unsaved changes are written first.</summary>
    public static void Reset()
    {
        var s = S;
        if (s.IsInitialized) TrySaveAllNewItemData();
        s.IsInitialized = false;
        s.NewUserData.Clear();
        s.NewItemData.Clear();
        s.AccountSN = 0;
    }

    // ---- keys and first-time flags ---------------------------------------------------------------------------

    public static string GetKey(FirstDataType type) => KeyOf(type.ToString());

    public static string GetKey(NewUserDataType type) => KeyOf(type.ToString());

    public static string GetKey(ItemType type) => string.Format(System.Globalization.CultureInfo.InvariantCulture, FIRST_DP_KEY_FORMAT, AccountOfKeys, type);

    private static string KeyOf(string name) => name.StartsWith(nameof(DependencyType.Player), StringComparison.Ordinal)
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, FIRST_DP_KEY_FORMAT, AccountOfKeys, name)
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, FIRST_DC_KEY_FORMAT, name);

    /// <summary>The account the sets were loaded for; before that, the account logged in now.</summary>
    private static long AccountOfKeys => S is { IsInitialized: true } s ? s.AccountSN : UserData.Instance.AccountSN;

    public static bool TryGetPrefsData(FirstDataType type, out string value) => TryGetPrefsData(GetKey(type), out value);

    public static bool TryGetPrefsData(string key, out string value)
    {
        value = Engine.Settings.HasKey(key) ? Engine.Settings.GetString(key) : string.Empty;
        return value.Length > 0;
    }

    /// <summary>Whether a first-time screen still has to be shown: no value, an empty one or "False" in any case.</summary>
    public static bool IsFirstTime(FirstDataType type) =>
        !TryGetPrefsData(type, out var value) || string.Equals(value, bool.FalseString, StringComparison.OrdinalIgnoreCase);

    public static void SetPrefsData(FirstDataType type, string value) => SetPrefsData(GetKey(type), value);

    public static void SetPrefsData(string key, string value) => Engine.Settings.SetString(key, value ?? string.Empty);

    public static string LoadNewData(NewUserDataType type) => TryGetPrefsData(GetKey(type), out var value) ? value : string.Empty;

    public static string LoadNewData(ItemType type) => TryGetPrefsData(GetKey(type), out var value) ? value : string.Empty;

    // ---- friend marks ----------------------------------------------------------------------------------------

    public static NewState IsNewData(NewUserDataType type, long id) => Set(type)?.IsNew(id) ?? NewState.Done;

    public static bool HasNewData(NewUserDataType type) => Set(type)?.HasNew == true;

    public static void AddNewData(NewUserDataType type, long id) => Set(type)?.Add(id);

    public static void RemoveNewData(NewUserDataType type, long id) => Set(type)?.Remove(id);

    public static void ReleaseNewData(NewUserDataType type, long id) => Set(type)?.Release(id);

    public static void ReleaseAllNewData(NewUserDataType type) => Set(type)?.ReleaseAll();

    public static Dictionary<long, bool> RebuildNewData(NewUserDataType type, Func<long, bool> keep) => Set(type)?.Rebuild(keep) ?? [];

    public static void SaveNewData(NewUserDataType type)
    {
        if (Set(type) is { IsDirty: true } set) Write(GetKey(type), set);
    }

    // ---- item marks ------------------------------------------------------------------------------------------

    public static NewState IsNewData(ItemType type, int id) => Set(type)?.IsNew(id) ?? NewState.Done;

    public static bool HasNewData(ItemType type) => Set(type)?.HasNew == true;

    public static void AddNewData(ItemType type, int id) => Set(type)?.Add(id);

    public static void RemoveNewData(ItemType type, int id) => Set(type)?.Remove(id);

    public static void ReleaseNewData(ItemType type, int id) => Set(type)?.Release(id);

    public static void ReleaseAllNewData(ItemType type) => Set(type)?.ReleaseAll();

    public static bool IsAddedData(ItemType type, long id) => Set(type)?.IsAddedData(id) == true;

    public static void ReleaseGainItem(ItemType type, long id) => Set(type)?.ReleaseGainItem(id);

    public static Dictionary<long, bool> RebuildNewData(ItemType type, Func<long, bool> keep) => Set(type)?.Rebuild(keep) ?? [];

    public static void SaveNewData(ItemType type)
    {
        if (Set(type) is { IsDirty: true } set) Write(GetKey(type), set);
    }

    /// <summary>Writes every changed item set.</summary>
    public static void TrySaveAllNewItemData()
    {
        foreach (var type in _itemTypeArr)
        {
            if (type != ItemType.None) SaveNewData(type);
        }
    }

    private static void Write(string key, NewData set)
    {
        Engine.Settings.SetString(key, set.Serialize());
        set.ReleaseDirty();
    }

    private static NewData? Set(NewUserDataType type) => S.NewUserData.GetValueOrDefault(type);

    private static NewData? Set(ItemType type) => S.NewItemData.GetValueOrDefault(type);
}
