using System.Globalization;
using Engine;
using Game.ClientState;

namespace Game.Race.Hud;

/// <summary>
/// One cell of the post-race progress notices: the notice's text, its progress "final / max" and a gauge, a
/// completed mark, and a button that leads to the notice's lobby page. Built by code (a factory makes each cell).
/// Main thread only.
/// </summary>
public sealed class UProgressNoticeCell : Component
{
    private ProgressNoticeData? _data;
    private Action<ProgressNoticeData?>? _callback;

    public float CellSize { get; set; } = 90f;

    public Label? Title { get; set; }
    public Label? Progress { get; set; }
    public Slider? Gauge { get; set; }
    public SceneObject? CompleteMark { get; set; }
    public Button? Button { get; set; }
    public ClipAnimation? SpawnAnim { get; set; }

    public ProgressNoticeData? Data => _data;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public void Initialize() => Button?.OnClick.AddListener(() => _callback?.Invoke(_data));

    public void SetData(ProgressNoticeData? data, Action<ProgressNoticeData?>? callback)
    {
        _data = data;
        _callback = callback;
    }

    public void UpdateCell()
    {
        var data = _data;
        if (data is null) return;
        if (Title is not null) Title.Text = string.IsNullOrEmpty(data.ContentsText) ? data.NoticeType.ToString() : Game.Lobby.Progression.MissionResetTime.WithCount(data.ContentsText, data.MaxValue);
        if (Progress is not null)
            Progress.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Math.Min(data.ProgressFinalValue, data.MaxValue), data.MaxValue);
        if (Gauge is not null) Gauge.Value = data.MaxValue <= 0 ? 1f : Math.Clamp(data.ProgressFinalValue / (float)data.MaxValue, 0f, 1f);
        CompleteMark?.SetActive(data.ProgressFinalValue >= data.MaxValue);
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void PlaySpawnAnim()
    {
        Show();
        SpawnAnim?.Play();
    }

    public void ClearCell()
    {
        _data = null;
        _callback = null;
    }

    /// <summary>The cell's vertical position in the scroll content.</summary>
    public float GetCellPositionInScroll() => RectTransform.AnchoredPosition.Y;
}
