/*
 * Draws the bound item into the cell's widget groups, with one strategy class per kind of item.
 * The view makes a new strategy on each bind and raises its bind serial; UpdateView then turns the
 * data into arguments for FillCommon, or into the empty look for a decoration entry that is not
 * filled. After that UpdateEveryFrame keeps the time badge current, and a click ends in
 * ReleaseNewData. The strategies reach widgets, selection and bind serial through the parent view,
 * so that state outlives them.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.App;
using Game.UI;
using static Game.Lobby.Garage.UICommonItemCellView.CachedGroupKey;

namespace Game.Lobby.Garage;

public sealed partial class UICommonItemCellView
{
    /// <summary>The kind-specific part of a bound cell (driver, vehicle or decoration).</summary>
    public abstract class BaseCell
    {
        private readonly UICommonItemCellView _parent;
        /// <summary>
        /// -1 means not yet known, so the first SetBadge of a new strategy writes the widget
        /// whichever way it goes; 0 is hidden, 1 shown.
        /// </summary>
        private int _badgeState = -1;
        /// <summary>
        /// Whole seconds last written; long.MinValue matches no real remainder, so setting it
        /// forces the next text write, also after the badge was hidden.
        /// </summary>
        private long _badgeSeconds = long.MinValue;

        protected BaseCell(UICommonItemCellView parent) => _parent = parent;

        protected UICommonItemCellView Parent => _parent;

        protected UICachedObject? CachedObject => _parent._cachedObject;

        public virtual ItemType ItemType => ItemType.None;

        public virtual int SerialNo => 0;

        /// <summary>The expiry shown by the badge; the minimum date for none.</summary>
        public virtual DateTime ExpireDate => DateTime.MinValue;

        /// <summary>The remaining-time badge against the server's clock; the text is rewritten only when it changes.</summary>
        public virtual void UpdateEveryFrame()
        {
            var expire = ExpireDate;
            var remaining = expire == DateTime.MinValue ? TimeSpan.Zero : expire - ClientClock.ServerUtcNow;
            if (remaining <= TimeSpan.Zero)
            {
                SetBadge(false);
                return;
            }
            SetBadge(true);
            // Truncation limits the rewrite to about once a second: 59.9 and 59.2 both give 59,
            // and the second returns before any text is formatted.
            long seconds = (long)remaining.TotalSeconds;
            if (seconds == _badgeSeconds) return;
            _badgeSeconds = seconds;
            Span<char> text = stackalloc char[UIUtility.BriefTimeLength];
            CachedObject?.SetText(TimeText, (ReadOnlySpan<char>)text[..UIUtility.WriteBriefTime(remaining, text)]);
        }

        private void SetBadge(bool shown)
        {
            int state = shown ? 1 : 0;
            if (state == _badgeState) return;
            _badgeState = state;
            if (!shown) _badgeSeconds = long.MinValue;
            CachedObject?.SetActive(TimeRoot, shown);
        }

        public abstract void UpdateView();

        public virtual void ReleaseNewData() { }

        /// <summary>Loads the item's icon into the cell; a load that ends after the cell was bound again is dropped.</summary>
        protected void LoadIcon(ItemDataTable? item)
        {
            var cached = CachedObject;
            if (cached is null) return;
            // A filled cell shows its icon and no focus frame, whatever the empty look left behind.
            cached.SetActive(Icon, true);
            cached.SetActive(Focused, false);
            if (item is null)
            {
                cached.SetSprite(Icon, null);
                cached.SetActive(Icon, false);
                return;
            }
            // Captured for the callback: if the load starts at bind 7 and the cell is bound again,
            // the serial is 8 when the sprite arrives, and it is dropped instead of covering the
            // new item's icon.
            int bind = _parent._bindSerial;
            UIUtility.LoadIcon(item, sprite =>
            {
                if (!EngineObject.Exists(_parent) || _parent._bindSerial != bind) return;
                cached.SetSprite(Icon, sprite);
                cached.SetActive(Icon, sprite is not null);
            });
        }

        /// <summary>The filled look shared by the kinds, after the icon: name, badge, marks, check and scale.</summary>
        protected void FillCommon(ItemDataTable? item, int frame, bool isNew, bool locked, bool timeLimited)
        {
            var cached = CachedObject;
            if (cached is null) return;
            cached.ActivateOnlyOne(GradeBg, (int)(item?.ItemGrade ?? ItemGrade.E));
            cached.ActivateOnlyOne(AOOIconType, frame);
            LoadIcon(item);
            cached.SetActive(Title, true);
            cached.SetText(Title, item is null ? string.Empty : Localization.Text(item.Name));
            // The badge fields are set in step with TimeRoot, so SetBadge compares against what is
            // really shown; the reset seconds make the next UpdateEveryFrame write the text, which
            // is not written here.
            _badgeSeconds = long.MinValue;
            _badgeState = timeLimited ? 1 : 0;
            cached.SetActive(TimeRoot, timeLimited);
            cached.SetActive(NewMark, isNew);
            cached.SetActive(Empty, false);
            cached.SetActive(Locked, locked);
            int serial = SerialNo;
            cached.SetActive(CheckMark, _parent.IsEquip(serial));
            // Besides scaling, these calls record the selection in the view, which
            // AdditionalSettingsAfterGetCellView uses to scale the cell again.
            if (_parent.IsSelected(serial)) _parent.OnSelect();
            else _parent.OnDeSelect();
        }
    }

    /// <summary>A driver of the catalogue, owned or not.</summary>
    public sealed class DriverCell(UICommonItemCellView parent, UserData.DriverData? data) : BaseCell(parent)
    {
        public UserData.DriverData? DriverData { get; private set; } = data;

        /// <summary>
        /// Swaps the data without a redraw and without raising the view's bind serial; UpdateView
        /// has to follow for the change to show.
        /// </summary>
        public void UpdateData(UserData.DriverData? data) => DriverData = data;

        public override ItemType ItemType => ItemType.Driver;

        public override int SerialNo => DriverData?.DriverItemSN ?? 0;

        public override void UpdateView()
        {
            var data = DriverData;
            bool isNew = data is not null && FirstDataManager.IsNewData(ItemType.Driver, data.DriverItemSN) != NewState.Done;
            // A missing driver and one whose Has is false both get the cover; the last argument
            // keeps the badge hidden, matching the base ExpireDate.
            FillCommon(data?.ItemDataTable, 1, isNew, data is null || !data.Has(), false);
        }

        public override void ReleaseNewData()
        {
            if (DriverData is not { } data || FirstDataManager.IsNewData(ItemType.Driver, data.DriverItemSN) == NewState.Done) return;
            FirstDataManager.ReleaseNewData(ItemType.Driver, data.DriverItemSN);
            CachedObject?.SetActive(NewMark, false);
        }
    }

    /// <summary>A vehicle of the catalogue, owned, time-limited or not owned.</summary>
    public sealed class VehicleCell(UICommonItemCellView parent, UserData.VehicleData? data) : BaseCell(parent)
    {
        public UserData.VehicleData? VehicleData { get; private set; } = data;

        public void UpdateData(UserData.VehicleData? data) => VehicleData = data;

        public override ItemType ItemType => ItemType.Vehicle;

        public override int SerialNo => VehicleData?.VehicleItemSN ?? 0;

        /// <summary>
        /// Evaluated each frame against the server clock: once the state is no longer TimeLimit
        /// this becomes the minimum date, and UpdateEveryFrame hides the badge.
        /// </summary>
        public override DateTime ExpireDate =>
            VehicleData is { } data && data.GetState(ClientClock.ServerUtcNow) == UserData.VehicleData.State.TimeLimit ? data.VehicleInfo.ExpireDate : DateTime.MinValue;

        public override void UpdateView()
        {
            var data = VehicleData;
            var state = data?.GetState() ?? UserData.VehicleData.State.None;
            bool isNew = data is not null && FirstDataManager.IsNewData(ItemType.Vehicle, data.VehicleItemSN) != NewState.Done;
            // State None, which also stands for missing data, puts the cover on; only TimeLimit
            // starts with the badge shown.
            FillCommon(data?.ItemDataTable, 1, isNew, state == UserData.VehicleData.State.None, state == UserData.VehicleData.State.TimeLimit);
        }

        public override void ReleaseNewData()
        {
            if (VehicleData is not { } data || FirstDataManager.IsNewData(ItemType.Vehicle, data.VehicleItemSN) == NewState.Done) return;
            FirstDataManager.ReleaseNewData(ItemType.Vehicle, data.VehicleItemSN);
            CachedObject?.SetActive(NewMark, false);
        }
    }

    /// <summary>A decoration list entry; one without rows is the empty entry.</summary>
    public sealed class DecorationCell(UICommonItemCellView parent, UIDecorationPageView.DecorationItem? data) : BaseCell(parent)
    {
        public UIDecorationPageView.DecorationItem? DecalItemData { get; private set; } = data;

        public void UpdateData(UIDecorationPageView.DecorationItem? data) => DecalItemData = data;

        public override ItemType ItemType => DecalItemData?.ItemTable?.ItemType ?? ItemType.None;

        public override int SerialNo => DecalItemData?.SerialNo ?? 0;

        public override void UpdateView()
        {
            var entry = DecalItemData;
            if (entry is null || !entry.IsFilled)
            {
                // SetEmpty asks the view for its serial, which leads back to this cell's SerialNo,
                // so the empty entry can still be marked as in use or selected.
                Parent.SetEmpty(CachedObject);
                return;
            }
            // Relies on IsFilled meaning that ItemTable is set. Wrappings take the wide frame (1),
            // other decorations the square one (0).
            FillCommon(entry.ItemTable, entry.ItemTable!.ItemType == ItemType.Wrapping ? 1 : 0, entry.IsNewItem, !entry.HasItem, false);
        }

        public override void ReleaseNewData()
        {
            if (DecalItemData is not { IsNewItem: true, ItemTable: { } item } entry) return;
            FirstDataManager.ReleaseNewData(item.ItemType, entry.SerialNo);
            // The entry carries its own flag, whereas drivers and vehicles ask FirstDataManager on
            // each draw; left set, it would bring the mark back with the next UpdateView.
            entry.IsNewItem = false;
            CachedObject?.SetActive(NewMark, false);
        }
    }
}
