/*
 * Draws one reward of a race pass level and handles the tap on it. SetReward must come first: it
 * stores the row and the gold flag, then SetCondition picks one form by comparing the row's level
 * with the player's current level and the pass state, and fills in icon and count. Until a row is
 * stored, SetCondition only hides the forms and a tap does nothing. A tap goes through
 * OnClickItem, which asks CheckReceive and then either sends the claim or opens the item
 * information. A successful claim runs SetCondition again before it calls the owner back.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIRacePassRewardCell
{
    /// <summary>
    /// The values double as indexes into the _condition array of RewardItem, so renumbering them
    /// means rearranging the forms set up there.
    /// </summary>
    public enum ConditionType { None = 0, Received = 1, Receivable = 2, Locked = 3 }

    /// <summary>One form of a reward: its root, the icon images (vehicles apart), the count text and the infinity mark.</summary>
    public sealed class RewardCellIcon
    {
        public SceneObject? root;
        public Image? imageEtc;
        public Image? imageVehicle;
        public Label? textCount;
        public SceneObject? infinity;
    }

    /// <summary>
    /// The free or gold reward of a level: one of its forms (received, receivable, locked) with the reward's icon and
    /// count. A tap claims it when it can be claimed (the button deaf until the answer), else opens the item
    /// information. Receivable forms pulse in step with every other receivable reward.
    /// </summary>
    public sealed class RewardItem
    {
        /// <summary>
        /// Indexed by ConditionType. A slot may be empty, in which case that state simply shows
        /// nothing.
        /// </summary>
        public RewardCellIcon?[] _condition = new RewardCellIcon?[4];
        public SceneObject? _goldLock;
        public Button? _btn;
        public SceneObject? _fxOpen;
        public ClipAnimation? _animReceivable;

        private ItemDataTable? _itemTable;
        private bool _isGold;
        private RacepassRewardDataTable? _data;
        private Action? _receivedCallback;
        private UIRacePassRewardCell? _parent;
        private int _count;
        /// <summary>
        /// Number of the latest icon load; an answer carrying an older number is dropped.
        /// </summary>
        private int _iconRequest;

        public ConditionType Shown { get; private set; }
        public bool IsGoldLockShown => _goldLock?.ActiveSelf ?? false;
        public ItemDataTable? ItemTable => _itemTable;
        public int Count => _count;
        public bool IsGold => _isGold;

        /// <summary>The shown form's count text, or null when it is hidden.</summary>
        public string? CountText => _condition[(int)Shown]?.textCount is { } t && t.SceneObject.ActiveSelf ? t.Text : null;

        public bool IsInfinityShown => _condition[(int)Shown]?.infinity?.ActiveSelf ?? false;

        public void SetReward(UIRacePassRewardCell cell, RacepassRewardDataTable row, bool isGold, Action? callback)
        {
            _parent = cell;
            _data = row;
            _isGold = isGold;
            _receivedCallback = callback;
            // A reused row may still have the opening effect active from the reward it showed
            // before.
            _fxOpen?.SetActive(false);
            SetCondition();
            if (_btn is null) return;
            // SetReward runs again each time the row is reused, so without this clearing one tap
            // would run OnClickItem several times.
            _btn.OnClick.RemoveAllListeners();
            _btn.OnClick.AddListener(OnClickItem);
        }

        public void SetGoldLock(bool locked) => _goldLock?.SetActive(locked);

        public void SetCondition()
        {
            foreach (var form in _condition) form?.root?.SetActive(false);
            SetGoldLock(false);
            if (_data is not { } row) return;
            var pass = UserData.Instance.RacePass;
            // Without a current reward the level counts as 0, which leaves rows from level 1 up
            // locked.
            int current = pass.GetCurrnetReward()?.Level ?? 0;
            ConditionType chosen;
            // The gold form follows the parent's IsGoldActivate, while CheckReceive asks the pass
            // itself. With current level 5, a free row of level 6 is Locked, and one of level 5 is
            // Received or Receivable.
            if (!_isGold || (_parent?.IsGoldActivate() ?? false))
                chosen = row.Level > current ? ConditionType.Locked : pass.IsReceivedReward(row.Level, _isGold) ? ConditionType.Received : ConditionType.Receivable;
            else
            {
                chosen = ConditionType.Locked;
                SetGoldLock(true);
            }
            Shown = chosen;
            var icon = _condition[(int)chosen];
            icon?.root?.SetActive(true);
            // Both images stay hidden until LoadIcon delivers a sprite, so the previous item's
            // picture never stands in for the new one.
            icon?.imageEtc?.SceneObject.SetActive(false);
            icon?.imageVehicle?.SceneObject.SetActive(false);

            int id = _isGold ? row.GoldRewardID : row.NormalRewardID;
            _count = _isGold ? row.GoldRewardCount : row.NormalRewardCount;
            _itemTable = ClientTables.Row<ItemDataTable>(id);
            if (_itemTable is not { } item)
            {
                Log.Error("Not found item table. sn:" + id.ToString(CultureInfo.InvariantCulture));
                icon?.infinity?.SetActive(false);
                icon?.textCount?.SceneObject.SetActive(false);
            }
            else
            {
                LoadIcon(icon, item);
                ShowCount(icon, item, _count);
            }
            // Comes last because the pulse only starts once the receivable root has been activated
            // above.
            SyncReceivableAnimation();
        }

        private void LoadIcon(RewardCellIcon? icon, ItemDataTable item)
        {
            if (icon is null) return;
            // The callback keeps its own copy of the number, so a sprite arriving after a newer
            // load has begun cannot overwrite the newer icon.
            int request = ++_iconRequest;
            UIUtility.LoadIcon(item, sprite =>
            {
                if (request != _iconRequest || sprite is null) return;
                var image = item.TableName == TableType.Vehicle ? icon.imageVehicle : icon.imageEtc;
                if (image is null || !EngineObject.Exists(image)) return;
                image.Sprite = sprite;
                image.SceneObject.SetActive(true);
            });
        }

        /// <summary>A plain count; a time-limited item shows its hours as one time unit, or the infinity mark when negative.</summary>
        internal static void ShowCount(RewardCellIcon? icon, ItemDataTable item, int count)
        {
            if (icon is null) return;
            if (item.StockType != ItemStockType.Time)
            {
                icon.infinity?.SetActive(false);
                SetCount(icon, count.ToString(CultureInfo.InvariantCulture));
            }
            else if (count >= 0)
            {
                // Zero still counts as a time here: 0 gives an empty span and 24 a span of one
                // day, while -1 falls through to the infinity mark.
                icon.infinity?.SetActive(false);
                SetCount(icon, UIUtility.ToStringLeftTimePair(TimeSpan.FromHours(count), 1, false));
            }
            else
            {
                icon.infinity?.SetActive(true);
                icon.textCount?.SceneObject.SetActive(false);
            }
        }

        private static void SetCount(RewardCellIcon icon, string text)
        {
            if (icon.textCount is null) return;
            icon.textCount.Text = text;
            // The text may have been hidden earlier by an infinite or missing item, so it is
            // switched on again.
            icon.textCount.SceneObject.SetActive(true);
        }

        /// <summary>Puts the receivable pulse at the time every pulse shares (the time since start-up), so they beat together.</summary>
        public void SyncReceivableAnimation()
        {
            if (_animReceivable is null || !(_condition[(int)ConditionType.Receivable]?.root?.ActiveInHierarchy ?? false)) return;
            // A clip of zero length has no phase to share, and the remainder below would be NaN.
            if (_animReceivable.Clip is not { } clip || clip.Length <= 0f) return;
            _animReceivable.Play(clip.Name);
            // With a 2 second clip and 7.5 seconds since start-up, the pulse begins at 1.5,
            // whenever the row appeared.
            if (_animReceivable[clip.Name] is { } state) state.Time = Engine.Time.RealtimeSinceStartup % clip.Length;
            // Applies the pose for the time just set at once.
            _animReceivable.Sample();
        }

        public void OnUnlock()
        {
            // Switching off first restarts an effect that is already active; activating it twice
            // would change nothing.
            _fxOpen?.SetActive(false);
            _fxOpen?.SetActive(true);
            // Reads the parent's gold state again, so that must be updated before this call or the
            // form stays locked.
            SetCondition();
        }

        /// <summary>Whether a tap claims: free, or gold with the pass; the level reached; not yet received.</summary>
        public bool CheckReceive()
        {
            if (_data is not { } row) return false;
            var pass = UserData.Instance.RacePass;
            if (_isGold && !pass.GoldPassActivation) return false;
            if (row.Level > (pass.GetCurrnetReward()?.Level ?? 0)) return false;
            return !pass.IsReceivedReward(row.Level, _isGold);
        }

        public void OnClickItem()
        {
            if (_data is not { } row) return;
            if (!CheckReceive())
            {
                RewardItemIconBasic.OpenItemInfo(_itemTable, _count);
                return;
            }
            var button = _btn;
            // Blocks a second claim for the same reward while the first is unanswered.
            if (button is not null) button.Interactable = false;
            UserData.Instance.RacePass.RequestRewardTake(row.Level, _isGold, ok =>
            {
                // Runs before the success check, so a refused claim leaves the button usable for
                // another try.
                if (button is not null && EngineObject.Exists(button)) button.Interactable = true;
                if (!ok || _parent is null || !EngineObject.Exists(_parent)) return;
                // The form is worked out from the pass again, not set to Received directly.
                SetCondition();
                _receivedCallback?.Invoke();
            });
        }
    }
}
