using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// One race pass challenge row: its text, "count / target" (never past the target), a progress bar and the ticket
/// reward, in one of four forms (taken, complete, in progress, gold locked). The receive button claims it through
/// <see cref="UserRacePass.RequestChallengeTake"/>, deaf until the answer; the server judges completion. Main thread only.
/// </summary>
public sealed class UIRacePassChallengeCell : RecyclingCellView
{
    public const string COUNT_FORMAT = "{0} / {1}";

    public enum FormType { Taken = 0, Complete = 1, InProgress = 2, GoldLocked = 3 }

    /// <summary>One form of the row.</summary>
    public sealed class RPMissionCell
    {
        public SceneObject? root;
        public Label? desc;
        public RewardItemIconBasic? rewardIcon;
        public Slider? progress;
        public Label? count;
    }

    // Set up with the view.
    public Button? _btnReceive;
    public SceneObject? _fxOpen;
    public RPMissionCell?[] _cells = new RPMissionCell?[4];
    public SceneObject? _goldMark;

    private RacepassChallenge? _data;
    private bool _isGoldChallenge;
    private MissionGroupType _groupType;
    private Action? _receivedCallback;
    private bool _goldActivate;
    private MissionPoolDataTable? _table;
    private bool _created;

    public RacepassChallenge? Data => _data;
    public bool IsGoldChallenge => _isGoldChallenge;
    public FormType? Shown { get; private set; }
    public RPMissionCell? ShownCell => Shown is { } f ? _cells[(int)f] : null;

    public override void OnCreate() => SetUp();

    // The view's references may be set after the component is added, so the set-up runs at the first fill too.
    private void SetUp()
    {
        if (_created || _btnReceive is null) return;
        _created = true;
        _btnReceive?.OnClick.AddListener(OnClickReveice);
        _fxOpen?.SetActive(false);
    }

    public void SetData(RacepassChallenge challenge, bool isGold, bool goldActivate, MissionGroupType groupType, Action? callback)
    {
        SetUp();
        _data = challenge;
        _isGoldChallenge = isGold;
        _goldActivate = goldActivate;
        _groupType = groupType;
        _receivedCallback = callback;
        _table = ClientTables.Row<MissionPoolDataTable>(challenge.ChallengeSN);
        ResetUI();
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        ResetUI();
    }

    public void ResetUI()
    {
        if (_data is not { } challenge) return;
        if (_table is not { } table)
        {
            Log.Error("MissionPoolDataTable is null. SN: " + challenge.ChallengeSN.ToString(CultureInfo.InvariantCulture));
            foreach (var c in _cells) c?.root?.SetActive(false);
            Shown = null;
            return;
        }
        FormType form;
        if (challenge.RewardTaken) form = FormType.Taken;
        else if (!_isGoldChallenge || _goldActivate) form = challenge.Count >= table.MissionCount ? FormType.Complete : FormType.InProgress;
        else form = FormType.GoldLocked;
        foreach (var c in _cells) c?.root?.SetActive(false);
        _goldMark?.SetActive(_isGoldChallenge);
        Shown = form;
        var cell = _cells[(int)form];
        cell?.root?.SetActive(true);
        if (cell is not null)
        {
            int shown = Math.Min(challenge.Count, table.MissionCount);
            if (cell.desc is not null) cell.desc.Text = UIUtility.MissionText(table.MissionText, table.MissionCount);
            if (cell.count is not null) cell.count.Text = string.Format(CultureInfo.InvariantCulture, COUNT_FORMAT, shown, table.MissionCount);
            // A target of 0 or less is met by any count: a full bar, never NaN.
            cell.progress?.SetValueWithoutNotify(table.MissionCount <= 0 ? 1f : Math.Clamp((float)shown / table.MissionCount, 0f, 1f));
            if (cell.rewardIcon is { } icon)
            {
                icon.SetItem(table.RewardItemID, table.RewardCount);
                icon.SetNewItem(false);
            }
        }
        _fxOpen?.SetActive(false);
    }

    /// <summary>The receive tap: deaf until the answer; a success redraws the row (the model marked it taken) and calls the owner.</summary>
    public void OnClickReveice()
    {
        if (_data is not { } challenge || _btnReceive is not { } button || !button.Interactable) return;
        button.Interactable = false;
        UserData.Instance.RacePass.RequestChallengeTake(_groupType, challenge.ChallengeSN, _isGoldChallenge, ok =>
        {
            if (!EngineObject.Exists(this)) return;
            button.Interactable = true;
            if (!ok) return;
            ResetUI();
            _receivedCallback?.Invoke();
        });
    }

    /// <summary>Gold challenges only: shows them as the gold pass allows and plays the opening.</summary>
    public void Unlock()
    {
        if (!_isGoldChallenge) return;
        _goldActivate = true;
        ResetUI();
        _fxOpen?.SetActive(true);
    }
}
