using System.Globalization;
using Engine;
using Game.ClientState;
using Game.DataTables;

namespace Game.Lobby.Progression;

public sealed partial class UIRacePassPageView
{
    /// <summary>
    /// The level display of the page: the shown level, the level's cumulative ticket count, the shown ticket count
    /// and the progress within the level. The shown count trails the player's: a count-up moves it to the real count
    /// in about half a second (2 × frame time × gap a frame, truncated) and climbs one level a frame at most, asking
    /// the page for its level-up presentation each time. A season without reward rows (the page built before the
    /// season's push) hides the slider. A plain object the page owns; main thread only.
    /// </summary>
    public sealed class TicketSlider
    {
        public const float CountUpSeconds = 0.5f;

        // Set up with the view.
        public Label? _textLevel;
        public Label? _textNextTicket;
        public Label? _textCurrTicket;
        public Slider? _sliderTicket;
        public SceneObject? _fxLevelUp;
        public SceneObject? _root;

        private int _ticketCount;
        private RacepassRewardDataTable? _dataTable;
        private RacepassRewardDataTable? _prevTable;
        private UIRacePassPageView? _parent;

        public int TicketCount => _ticketCount;
        public int Level => _dataTable?.Level ?? 0;

        /// <summary>The progress the slider shows (past 1 beyond the last level; the widget itself stops at full).</summary>
        public float Value { get; private set; }

        /// <summary>How many count-ups are running.</summary>
        public int Running { get; private set; }

        public bool IsShown => _root?.ActiveSelf ?? true;

        public void Init(UIRacePassPageView? parent)
        {
            _parent = parent;
            var pass = UserData.Instance.RacePass;
            _dataTable = pass.GetCurrnetReward();
            _ticketCount = UserData.Instance.Currency.RacepassTicket;
            _root?.SetActive(_dataTable is not null);
            if (_dataTable is not { } row)
            {
                _prevTable = null;
                return;
            }
            SetLevelTexts(row);
            _prevTable = pass.GetReward(row.Level - 1);
        }

        private void SetLevelTexts(RacepassRewardDataTable row)
        {
            if (_textLevel is not null) _textLevel.Text = row.Level.ToString(CultureInfo.InvariantCulture);
            if (_textNextTicket is not null) _textNextTicket.Text = row.TicketCount.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>The progress within the shown level, from the count of the level before it to the level's own.</summary>
        public static float Progress(int tickets, int previous, int levelCount) => (float)(tickets - previous) / (levelCount - previous);

        public void SetCurrentSlider()
        {
            if (_textCurrTicket is not null) _textCurrTicket.Text = _ticketCount.ToString(CultureInfo.InvariantCulture);
            if (_dataTable is not { } row)
            {
                _root?.SetActive(false);
                Value = 0f;
                return;
            }
            Value = Progress(_ticketCount, _prevTable?.TicketCount ?? 0, row.TicketCount);
            _sliderTicket?.SetValueWithoutNotify(Math.Clamp(Value, 0f, 1f));
        }

        public void LevelUp()
        {
            if (_dataTable is not { } row) return;
            var pass = UserData.Instance.RacePass;
            var rewards = pass.Rewards;
            if (rewards.Count == 0 || row.Level >= rewards[^1].Level) return;
            if (_ticketCount < row.TicketCount) return;
            if (pass.GetReward(row.Level + 1) is not { } next) return;
            _prevTable = pass.GetReward(row.Level);
            _dataTable = next;
            SetLevelTexts(next);
            if (_fxLevelUp is not null)
            {
                _fxLevelUp.SetActive(false);
                _fxLevelUp.SetActive(true);
            }
            _parent?.RefashView();
            _parent?.LevelUp();
        }

        /// <summary>Counts the shown tickets up (or down) to the player's count; nothing at all when they are equal.</summary>
        public async Task UpdateTickets()
        {
            int target = UserData.Instance.Currency.RacepassTicket;
            if (target == _ticketCount) return;
            Running++;
            try
            {
                float elapsed = 0f;
                int gap = target - _ticketCount;
                while (elapsed < CountUpSeconds && _ticketCount < target)
                {
                    float dt = Engine.Time.DeltaTime;
                    elapsed += dt;
                    long step = (long)(2f * dt * gap);
                    _ticketCount = (int)Math.Min(target, _ticketCount + step);
                    LevelUp();
                    SetCurrentSlider();
                    await Tasks.NextFrame();
                    if (_parent is not null && !EngineObject.Exists(_parent)) return;
                }
                _ticketCount = target;
                LevelUp();
                SetCurrentSlider();
                _parent?.CheckReceiveAll();
            }
            finally
            {
                Running--;
            }
        }
    }
}
