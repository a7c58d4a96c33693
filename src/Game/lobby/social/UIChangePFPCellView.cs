/*
 * Binds one recycled row of the picture popup to its entries by index. Initialize has to run
 * before SetRow, because each slot reads its entry through the row's link to the popup and hides
 * itself when it gets none. SetRow turns a row number into entry indexes; each slot then loads its
 * picture and draws its state faces, while RefreshCellView redraws only the faces from the entry
 * already held. Clicks go back to the popup, whose selected index decides which slot looks
 * selected.
 */
using Engine;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>One row of the picture popup: six picture slots for the entries 6r to 6r + 5. Main thread.</summary>
public sealed class UIChangePFPCellView : RecyclingCellView
{
    private UIPopupChangePFP? _parent;

    public PFPCellItem[] _items { get; } = new PFPCellItem[UIPopupChangePFP.LINE_COUNT];

    public UIPopupChangePFP? Parent => _parent;

    /// <summary>
    /// Call once per row: each call adds another click listener to the slots' buttons.
    /// </summary>
    public void Initialize(UIPopupChangePFP parent)
    {
        _parent = parent;
        foreach (var item in _items) item?.Initialize(this);
    }

    public void SetRow(int row)
    {
        // With six slots, row 2 covers the entries 12 to 17.
        for (int i = 0; i < _items.Length; i++) _items[i]?.SetData(row * UIPopupChangePFP.LINE_COUNT + i);
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        foreach (var item in _items) item?.RefreshData();
    }

    /// <summary>One picture slot: picture, new badge, normal, selected, equipped and locked faces, and its button.</summary>
    public sealed class PFPCellItem
    {
        public enum CachedObjectGroupKey
        {
            PFP_Icon = 0,
            New = 1,
            Normal = 2,
            Selected = 3,
            Equiped = 4,
            Locked = 5,
            Button = 6,
        }

        private UIChangePFPCellView? _parent;
        private int _index = -1;
        private UserProfileImage.ProfileImageData? _data;

        public UICachedObject? _cachedObject { get; set; }

        public SceneObject? _root { get; set; }

        public Button? _button { get; set; }

        public int Index => _index;

        public UserProfileImage.ProfileImageData? Data => _data;

        public void Initialize(UIChangePFPCellView parent)
        {
            _parent = parent;
            _button?.OnClick.AddListener(OnClickItem);
        }

        public void SetData(int index)
        {
            _index = index;
            _data = _parent?._parent?.GetPFPData(index);
            _root?.SetActive(_data is not null);
            if (_data is not { } data || _cachedObject is not { } cached) return;
            cached.SetActive(CachedObjectGroupKey.New, data.SerialNo != 0 && FirstDataManager.IsNewData(ItemType.PFP, data.SerialNo) != NewState.Done);
            // The picture stays hidden until its load ends, so a reused slot doesn't show the
            // former entry's picture meanwhile.
            cached.SetActive(CachedObjectGroupKey.PFP_Icon, false);
            int shown = index;
            UIUtility.LoadProfileIcon(data.SerialNo, sprite =>
            {
                // The row may have scrolled on before the load ended: a picture asked for entry 12
                // is dropped once the slot shows entry 18.
                if (_index != shown || !cached.TryGetObject(CachedObjectGroupKey.PFP_Icon, 0, out var c) || c is not Image image || !EngineObject.Exists(image)) return;
                image.Sprite = sprite;
                cached.SetActive(CachedObjectGroupKey.PFP_Icon, true);
            });
            RefreshData();
        }

        public bool IsSelected => _parent?._parent is { } popup && popup.SelectIndex == _index;

        public bool IsEquipped => _data is { } d && UserData.Instance.UserInfo.ProfileImgSN == d.SerialNo;

        public void RefreshData()
        {
            if (_data is not { } data || _cachedObject is not { } cached) return;
            // Exactly one of the four faces shows. Locked beats the rest and equipped beats
            // selected, so an unlocked entry that is both selected and equipped shows only the
            // equipped face.
            bool unlocked = data.IsUnlocked, selected = IsSelected, equipped = IsEquipped;
            cached.SetActive(CachedObjectGroupKey.Normal, unlocked && !equipped && !selected);
            cached.SetActive(CachedObjectGroupKey.Selected, unlocked && selected && !equipped);
            cached.SetActive(CachedObjectGroupKey.Equiped, unlocked && equipped);
            cached.SetActive(CachedObjectGroupKey.Locked, !unlocked);
        }

        public void OnClickItem()
        {
            if (_data is not { } data || _parent?._parent is not { } popup) return;
            if (data.IsUnlocked) popup.OnClickSelectItem(_index);
            else UIPopupChangePFP.ShowUnlockMessage(data);
        }
    }
}
