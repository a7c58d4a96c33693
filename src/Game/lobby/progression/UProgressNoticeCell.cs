using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// One progress notice banner: the notice's text, an icon by its kind, a progress bar, "(value / max)" or the
/// completion text, a completion effect and a quick-move button to the notice's page (in the lobby at once, from a
/// race on the next lobby entry). Its owner (the progress notice popup, the race result list) creates, stacks and
/// recycles cells by <see cref="CellSize"/>. Main thread only.
/// </summary>
public sealed class UProgressNoticeCell : Component
{
    public const string COUNT_TEXT_FORMAT = "({0} / {1})";
    public const string PROGRESS_NOTICE_MISSION_COMPLATE = "Progress_Notice_Mission_Complate";

    // Set up with the view.
    public RectTransform? _recttRansform;
    public ClipAnimation? _cellRootAnim;
    public CanvasGroup? _canvasGroup;
    public SceneObject?[] _icon = new SceneObject?[7];
    public Label? _contentsText;
    public Slider? _slider;
    public Label? _valueText;
    public RectTransform? _complateFx;
    public Button? _btn;

    private UIObjectActivation? _activationBtn;
    private Action? _callback;
    private ProgressNoticeData? _progressNoticeData;
    private string _progressNoticeMissionComplateText = string.Empty;
    private bool _initialized;

    public int DataIndex { get; set; }
    public int CellIndex { get; set; }
    public ProgressNoticeData? Data => _progressNoticeData;
    public bool IsComplete => _progressNoticeData is { } d && d.ProgressFinalValue >= d.MaxValue;
    public RectTransform? RectTransform => _recttRansform ??= GetComponent<RectTransform>();
    public float CellSize => RectTransform?.Rect.Height ?? 0f;
    public System.Numerics.Vector2 GetCellPositionInScroll() => RectTransform?.AnchoredPosition ?? default;

    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        _btn?.OnClick.AddListener(OnClickQuickMove);
        _activationBtn = _btn?.GetComponent<UIObjectActivation>();
        _progressNoticeMissionComplateText = Localization.Text(PROGRESS_NOTICE_MISSION_COMPLATE);
    }

    public void SetData(ProgressNoticeData? data, Action? callback)
    {
        _progressNoticeData = data;
        _callback = callback;
    }

    public override void OnEnable()
    {
        if (_progressNoticeData is not null) UpdateCell();
    }

    public void UpdateCell()
    {
        if (_progressNoticeData is not { } data) return;
        if (_contentsText is not null) _contentsText.Text = MissionResetTime.WithCount(data.ContentsText, data.MaxValue);
        for (int v = 0; v < _icon.Length; v++) _icon[v]?.SetActive(v == (int)data.NoticeType);
        if (_slider is not null) _slider.SetValueWithoutNotify(data.MaxValue == 0 ? 0f : Math.Clamp((float)data.ProgressFinalValue / data.MaxValue, 0f, 1f));
        bool complete = data.ProgressFinalValue >= data.MaxValue;
        if (_valueText is not null)
            _valueText.Text = complete ? _progressNoticeMissionComplateText : string.Format(CultureInfo.InvariantCulture, COUNT_TEXT_FORMAT, data.ProgressFinalValue, data.MaxValue);
        _activationBtn?.OnFocused(complete);
        _complateFx?.SceneObject.SetActive(complete);
    }

    public void Show()
    {
        if (_canvasGroup is null) return;
        _canvasGroup.Interactable = true;
        _canvasGroup.Alpha = 1f;
    }

    public void Hide()
    {
        if (_canvasGroup is not null)
        {
            _canvasGroup.Interactable = false;
            _canvasGroup.Alpha = 0f;
        }
        if (_cellRootAnim is { Clip: not null }) _cellRootAnim.Stop();
    }

    public void PlaySpawnAnim(Action? callback = null)
    {
        Show();
        if (_cellRootAnim is not { Clip: { } clip }) return;
        OrvanUtility.Play(_cellRootAnim, clip.Name, callback);
    }

    public void ClearCell()
    {
        _progressNoticeData = null;
        _callback = null;
        Hide();
    }

    /// <summary>
    /// The quick move: missions and achievements open the mission page on the notice's group, race pass notices the
    /// race pass page, league notices reserve the league page for the next lobby entry; from a race every jump is
    /// reserved for the return to the lobby. The owner's callback runs before the jump while the button is enabled,
    /// and after it in every case (so twice with an enabled button).
    /// </summary>
    public void OnClickQuickMove()
    {
        if (_progressNoticeData is not { } data) return;
        var callback = _callback;
        if (_activationBtn is { IsEnabled: true }) callback?.Invoke();
        QuickMove(data);
        callback?.Invoke();
    }

    /// <summary>
    /// The notice's lobby page: in the lobby the league page is reserved for the next entry and the mission and race
    /// pass pages open at once; in a race the page-jump queue is emptied and the notice's page is reserved for the
    /// return to the lobby. The race result's notices use it too.
    /// </summary>
    public static void QuickMove(ProgressNoticeData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var group = (MissionGroupType)data.SubType;
        var jump = ContentsInstanceDataManager.JumpToPageWhenEnterLobby;
        if (SceneManager.CurrentSceneType == SceneType.Lobby)
        {
            switch (data.NoticeType)
            {
                case NoticeType.LeagueLvUp or NoticeType.League:
                    jump.Reservation(LobbyPageType.League, null);
                    break;
                case NoticeType.Mission or NoticeType.Achievement:
                    LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.MissionAchievement, group);
                    break;
                case NoticeType.RacePass:
                    LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.RacePass, group);
                    break;
            }
        }
        else if (SceneManager.CurrentSceneType == SceneType.Game)
        {
            jump.Clear();
            switch (data.NoticeType)
            {
                case NoticeType.LeagueLvUp or NoticeType.League:
                    jump.Reservation(LobbyPageType.League, null);
                    break;
                case NoticeType.Mission or NoticeType.Achievement:
                    jump.Reservation(LobbyPageType.MissionAchievement, group);
                    break;
                case NoticeType.RacePass:
                    jump.Reservation(LobbyPageType.RacePass, group);
                    break;
            }
        }
    }
}
