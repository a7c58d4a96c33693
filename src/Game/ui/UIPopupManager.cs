using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Race.Sound;

namespace Game.UI;

/// <summary>
/// The one place through which every popup opens and closes. A popup is opened by class (its asset's name is the
/// class name), kept on an open stack whose last entry is the top popup, sorted into canvas orders (Default band 10,
/// 12, 14 ...; Last band 90, 92 ... or the asset's fixed order), sounded on open and close, allowed a close animation
/// before it leaves, and pooled (one closed instance per name) or destroyed.
/// </summary>
/// <remarks>
/// A scene-surviving singleton; every scene calls <see cref="Initialize"/> when it starts. A second request for a
/// class that is open or still loading is dropped without calling back (callers that need the popup ask
/// <see cref="GetOpenPopup{T}"/> or <see cref="IsPopupOpen{T}"/> first). The manager owns every instance it loaded;
/// they live under its transform, each on the stack, in the closing list, in the pool, or destroyed. Main thread
/// only; the per-frame step that ends close animations allocates nothing.
/// </remarks>
public sealed partial class UIPopupManager : MonoDontDestroySingleton<UIPopupManager>
{
    public const int START_DEFAULT_SORT_ORDER = 10;
    public const int START_LAST_SORT_ORDER = 90;
    public const string UI_POPUP_OPEN_SOUND = "UI_PopUp";
    public const string UI_POPUP_OPEN_SOUND_BIG = "UI_PopUp_Big";
    public const string UI_POPUP_CLOSE_SOUND = "UI_Botton_Close";
    public const string SOUND_EXTENSION = ".ogg";

    private readonly Dictionary<string, UIPopupBase> _popupDic = new(StringComparer.Ordinal);
    private readonly List<UIPopupBase> _tempList = new();
    private readonly List<UIPopupBase> _closedPopupList = new();
    private readonly OpenedPopup _openedPopupList = new();
    private readonly List<Type> _loadingPopupList = new();
    private UIPopupBase? _curPopUp;

    // The runtime's hide slot, apart from the instance: the lobby scene sets it whether or not a manager exists yet.
    private sealed class State
    {
        public Action<UIPopupBase>? OnPopupHide;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>
    /// Called when a popup is closed through <see cref="Hide(UIPopupBase?, bool)"/>: one slot, which the lobby scene
    /// assigns (its entry check after a first-visit popup) and clears.
    /// </summary>
    public static Action<UIPopupBase>? OnPopupHide
    {
        get => S.OnPopupHide;
        set => S.OnPopupHide = value;
    }

    /// <summary>Reported after a popup is shown (no screen hears it: a tool or a test watches what opened).</summary>
    public static readonly RuntimeReport<UIPopupBase> OnPopupShow = new("a popup shown");

    /// <summary>Stands in for the resource facade as the popup loader (a test that holds an answer back).</summary>
    internal static readonly RuntimeSeam<Action<string, Transform?, Action<SceneObject?>>> LoaderSender = new("the popup loader");

    /// <summary>Reported with the name of each popup sound as it is asked for, beside the sound manager's play of it.</summary>
    public static readonly RuntimeReport<string> SoundPlayed = new("a popup sound asked for");

    /// <summary>
    /// The manager when popups can be shown: on the main thread of a live runtime (made on first use). Code running
    /// elsewhere (tools, tests on other threads) gets none, and the shortcuts write their popups to the log instead.
    /// </summary>
    public static UIPopupManager? Manager => MainThread.IsCurrent ? Instance : null;

    /// <summary>The open stack; index 0 is the bottom, the last entry the top.</summary>
    public static OpenedPopup OpenedPopupList => Manager?._openedPopupList ?? OpenedPopup.Empty;

    /// <summary>The top open popup that takes the keys (banners over the screen do not), or none.</summary>
    public static UIPopupBase? TopKeyPopup
    {
        get
        {
            var open = OpenedPopupList;
            for (int i = open.Count - 1; i >= 0; i--)
            {
                if (!open[i].IsBanner) return open[i];
            }
            return null;
        }
    }

    /// <summary>The top popup as of the last re-sort, or none.</summary>
    public static UIPopupBase? LastPopUp => Manager?._curPopUp;

    /// <summary>Popups whose close animation is playing, in closing order.</summary>
    public IReadOnlyList<UIPopupBase> ClosingPopups => _closedPopupList;

    /// <summary>Classes whose asset is on its way.</summary>
    public IReadOnlyList<Type> LoadingPopups => _loadingPopupList;

    /// <summary>The pooled popup under <paramref name="name"/>, or none.</summary>
    public UIPopupBase? PooledPopup(string name) => _popupDic.TryGetValue(name, out var p) && EngineObject.Exists(p) ? p : null;

    protected override void OnSingletonCreate()
    {
        SceneObject.Layer = Var.LAYER_UI_POPUP;
    }

    /// <summary>Closes everything but <see cref="UIPopupBase.EPopupFlag.IgnoreHideAll"/> popups; each scene calls it when it starts.</summary>
    public static void Initialize()
    {
        var m = Manager;
        if (m is null) return;
        m.SceneObject.Layer = Var.LAYER_UI_POPUP;
        m.CloseAllImpl();
    }

    // ---- show --------------------------------------------------------------------------------------------------

    /// <summary>Opens popup <typeparamref name="T"/> under its class name.</summary>
    public static void Show<T>(UIPopupParameterBase? parameter = null, Action<T?>? callback = null) where T : UIPopupBase =>
        Show(typeof(T).Name, parameter, callback);

    /// <summary>Opens popup <typeparamref name="T"/> from the asset <paramref name="name"/>.</summary>
    public static void Show<T>(string name, UIPopupParameterBase? parameter, Action<T?>? callback) where T : UIPopupBase
    {
        var m = Manager;
        if (m is null) return;
        var type = typeof(T);
        if (m._openedPopupList.ContainsType(type) || m._loadingPopupList.Contains(type)) return;
        m._loadingPopupList.Add(type);
        m.LoadPopup(name, result => m.OnLoaded(type, name, result, parameter, callback));
    }

    private void LoadPopup(string name, Action<UIPopupBase?> onLoaded)
    {
        if (_popupDic.Remove(name, out var pooled) && EngineObject.Exists(pooled))
        {
            pooled.SceneObject.SetActive(false);
            onLoaded(pooled);
            return;
        }
        var load = LoaderSender.Current ?? ResourceManager.LoadPopup;
        load(name, Transform, o =>
        {
            if (o is null)
            {
                onLoaded(null);
                return;
            }
            var popup = o.GetComponent<UIPopupBase>();
            o.Layer = Var.LAYER_UI_POPUP;
            ButtonClickSound.AddToButtons(o);
            if (popup is null) Destroy(o);
            onLoaded(popup);
        });
    }

    private void OnLoaded<T>(Type type, string name, UIPopupBase? result, UIPopupParameterBase? parameter, Action<T?>? callback) where T : UIPopupBase
    {
        if (result is not T popup || result.GetType() != type)
        {
            Debug.LogError("not found Popup Name : " + name);
            if (result is not null) DestroyPopup(result);
            _loadingPopupList.Remove(type);
            callback?.Invoke(null);
            return;
        }
        if (!_loadingPopupList.Remove(type))
        {
            DestroyPopup(popup);
            return;
        }
        if (!popup.LinkCamWithDynamic) _openedPopupList.Add(popup);
        // A pooled popup comes back as it was before its last close: in reach, and not in the close's last pose.
        popup.ReleaseInput();
        popup.RewindCloseAnimation();
        popup.SceneObject.SetActive(true);
        RefreshSortingOrder();
        popup.Show(parameter);
        for (int i = 0; i < _openedPopupList.Count; i++)
        {
            var other = _openedPopupList[i];
            if (!ReferenceEquals(other, popup)) other.OtherPopUpShow(popup);
        }
        switch (popup.OpenSoundType)
        {
            case UIPopupBase.OPEN_SOUND_TYPE.Default: PlaySound(UI_POPUP_OPEN_SOUND); break;
            case UIPopupBase.OPEN_SOUND_TYPE.Big: PlaySound(UI_POPUP_OPEN_SOUND_BIG); break;
        }
        OnPopupShow.Raise(popup);
        callback?.Invoke(popup);
    }

    // ---- sorting -----------------------------------------------------------------------------------------------

    private void RefreshPopupSortingOrder()
    {
        int i = 0, j = 0;
        for (int k = 0; k < _openedPopupList.Count; k++)
        {
            var popup = _openedPopupList[k];
            if (popup.LayerType == UIPopupBase.LAYER_TYPE.Last)
            {
                popup.SortingOrder = popup.OrderNo >= 1 ? popup.OrderNo : START_LAST_SORT_ORDER + 2 * j;
                j++;
            }
            else
            {
                popup.SortingOrder = START_DEFAULT_SORT_ORDER + 2 * i;
                i++;
            }
        }
    }

    private void RefreshSortingOrder()
    {
        RefreshPopupSortingOrder();
        _curPopUp = _openedPopupList.Count > 0 ? _openedPopupList[_openedPopupList.Count - 1] : null;
    }

    // ---- close -------------------------------------------------------------------------------------------------

    /// <summary>Closes one open popup (with its close animation when it has one).</summary>
    public static void Hide(UIPopupBase? popup, bool fromEscapeKey = false) => Manager?.HideImpl(popup, fromEscapeKey);

    private void HideImpl(UIPopupBase? popup, bool fromEscapeKey)
    {
        if (popup is null || _closedPopupList.Contains(popup) || !_openedPopupList.Contains(popup)) return;
        _openedPopupList.Remove(popup);
        popup.Hide(fromEscapeKey);
        OnPopupHide?.Invoke(popup);
        if (popup.HasCloseAnimation)
        {
            // Closed is closed: while the animation plays out, no pointer, key or focus reaches the popup.
            popup.HoldInput();
            popup.PlayCloseAnimation();
            _closedPopupList.Add(popup);
        }
        else
        {
            Retire(popup);
            RefreshSortingOrder();
        }
        NotifyOthersHidden(popup);
        PlayPopupCloseSound(popup.CloseSoundType);
    }

    /// <summary>
    /// Makes an open popup the top one: it moves to the end of the open stack and every popup is sorted again, so it
    /// is drawn over the others, takes the keys and the back button, and stays on top through later re-sorts (a
    /// popup that raised its own canvas order was put back under the others by the next show or hide).
    /// </summary>
    public static void BringToFront(UIPopupBase? popup)
    {
        var m = Manager;
        if (m is null || popup is null || !m._openedPopupList.Contains(popup)) return;
        if (ReferenceEquals(m._openedPopupList[m._openedPopupList.Count - 1], popup)) return;
        m._openedPopupList.Remove(popup);
        m._openedPopupList.Add(popup);
        m.RefreshSortingOrder();
    }

    /// <summary>Closes the topmost open popup of class <typeparamref name="T"/> and cancels a pending load of it.</summary>
    public static void Hide<T>() where T : UIPopupBase
    {
        var m = Manager;
        if (m is null) return;
        var open = m._openedPopupList.FindLast(typeof(T));
        if (open is not null) m.HideImpl(open, false);
        m._loadingPopupList.Remove(typeof(T));
    }

    /// <summary>Closes the top popup at once: no close animation and no <see cref="OnPopupHide"/>.</summary>
    public static void HideLastPopUp(bool fromEscapeKey)
    {
        var m = Manager;
        if (m is null || m._openedPopupList.Count == 0) return;
        var popup = m._openedPopupList[m._openedPopupList.Count - 1];
        m._openedPopupList.RemoveAt(m._openedPopupList.Count - 1);
        popup.Hide(fromEscapeKey);
        m.Retire(popup);
        m.RefreshSortingOrder();
        m.NotifyOthersHidden(popup);
        PlayPopupCloseSound(popup.CloseSoundType);
    }

    /// <summary>Closes every popup without <see cref="UIPopupBase.EPopupFlag.IgnoreHideAll"/>, top first, with one close sound.</summary>
    public static void HideAll()
    {
        var m = Manager;
        if (m is null) return;
        if (m._openedPopupList.OpenedCount > 0) PlaySound(UI_POPUP_CLOSE_SOUND);
        m.CloseAllImpl();
        if (m._openedPopupList.Count > 0) m.RefreshPopupSortingOrder();
    }

    private void CloseAllImpl()
    {
        for (int k = _openedPopupList.Count - 1; k >= 0; k--)
        {
            if (k >= _openedPopupList.Count) continue;
            var popup = _openedPopupList[k];
            if (popup.IgnoreHideAll) continue;
            _openedPopupList.RemoveAt(k);
            popup.Hide(false);
            _closedPopupList.Remove(popup);
            Retire(popup);
        }
        _curPopUp = _openedPopupList.Count > 0 ? _openedPopupList[_openedPopupList.Count - 1] : null;
        _loadingPopupList.Clear();
    }

    /// <summary>Deactivates, runs and clears the destroy callback, then destroys or pools.</summary>
    private void Retire(UIPopupBase popup)
    {
        if (EngineObject.Exists(popup)) popup.SceneObject.SetActive(false);
        RunDestroyCallBack(popup);
        if (popup.ImmediateDestroy) DestroyPopup(popup);
        else TryAddToPool(popup, EngineObject.Exists(popup) ? popup.SceneObject.Name : string.Empty);
    }

    private static void RunDestroyCallBack(UIPopupBase popup)
    {
        var callback = popup.DestroyCallBack;
        popup.DestroyCallBack = null;
        callback?.Invoke();
    }

    private void NotifyOthersHidden(UIPopupBase popup)
    {
        for (int i = 0; i < _openedPopupList.Count; i++) _openedPopupList[i].OtherPopUpHide(popup);
    }

    public override void OnFrame() => UpdateClosedPopup();

    private void UpdateClosedPopup()
    {
        for (int k = 0; k < _closedPopupList.Count; k++)
        {
            var popup = _closedPopupList[k];
            bool alive = EngineObject.Exists(popup);
            if (alive && !popup.WasEndedCloseAnimation()) continue;
            RunDestroyCallBack(popup);
            if (!alive || !EngineObject.Exists(popup.SceneObject)) Debug.LogError("Aleady deleted popup!");
            else if (popup.ImmediateDestroy) DestroyPopup(popup);
            else TryAddToPool(popup, popup.SceneObject.Name);
            _closedPopupList.RemoveAt(k);
            k--;
            RefreshSortingOrder();
        }
    }

    private void TryAddToPool(UIPopupBase popup, string name)
    {
        if (!EngineObject.Exists(popup)) return;
        if (string.IsNullOrEmpty(name)) name = popup.GetType().Name;
        if (_popupDic.Remove(name, out var older) && EngineObject.Exists(older) && !ReferenceEquals(older, popup))
        {
            try { DestroyPopup(older); }
            catch (Exception) { /* an older pooled popup that cannot be destroyed is let go */ }
        }
        popup.SceneObject.SetActive(false);
        _popupDic[name] = popup;
    }

    // ---- queries -----------------------------------------------------------------------------------------------

    /// <summary>True when a <typeparamref name="T"/> is open, or (with the flag) still closing, or being loaded.</summary>
    public static bool IsPopupOpen<T>(bool shouldCheckClosingPopup = false) where T : UIPopupBase
    {
        var m = Manager;
        if (m is null) return false;
        var type = typeof(T);
        if (m._openedPopupList.ContainsType(type) || m._loadingPopupList.Contains(type)) return true;
        if (!shouldCheckClosingPopup) return false;
        foreach (var p in m._closedPopupList)
            if (p.GetType() == type) return true;
        return false;
    }

    /// <summary>True when an open popup's object is named <paramref name="popupName"/>.</summary>
    public static bool IsPopupOpen(string popupName) => GetOpenPopupByName(popupName) is not null;

    /// <summary>Any open popup (<paramref name="includeAny"/>), or any open popup that counts.</summary>
    public static bool IsPopupOpenedAny(bool includeAny = false)
    {
        var list = OpenedPopupList;
        return includeAny ? list.Count > 0 : list.OpenedCount > 0;
    }

    /// <summary>The first open popup from the bottom whose class is exactly <typeparamref name="T"/>, or none.</summary>
    public static T? GetOpenPopup<T>() where T : UIPopupBase => OpenedPopupList.Find(typeof(T)) as T;

    public static UIPopupBase? GetOpenPopupByName(string popupName)
    {
        var list = OpenedPopupList;
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Exists(list[i]) && string.Equals(list[i].SceneObject.Name, popupName, StringComparison.Ordinal)) return list[i];
        return null;
    }

    // ---- helpers -----------------------------------------------------------------------------------------------

    /// <summary>Destroys the popup component and its object (none ignored).</summary>
    public static void DestroyPopup(UIPopupBase? popup)
    {
        if (!EngineObject.Exists(popup)) return;
        var obj = popup!.SceneObject;
        DestroyImmediate(popup);
        if (EngineObject.Exists(obj)) DestroyImmediate(obj);
    }

    public static void PlayPopupCloseSound(UIPopupBase.CLOSE_SOUND_TYPE soundType)
    {
        if (soundType == UIPopupBase.CLOSE_SOUND_TYPE.Default) PlaySound(UI_POPUP_CLOSE_SOUND);
    }

    private static void PlaySound(string name)
    {
        SoundPlayed.Raise(name);
        SoundManager.GetInstance?.PlaySound(name, SOUND_EXTENSION);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _tempList.Clear();
    }
}
