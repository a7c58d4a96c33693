using Engine;
using Game.App;

namespace Game.Race.Session;

/// <summary>The loading page of the login and lobby scenes and of the first tutorial: a tip and the controller's progress, read every frame.</summary>
public sealed class CommonLoadingPage : BaseLoadingPage
{
    public Label? _tipsText;
    public Slider? _loadingSlider;
    public Label? _loadingProgressText;

    private float _curProgress;

    /// <summary>The progress last shown (percent).</summary>
    public float CurProgress => _curProgress;

    public override void Initialize(LoadingSceneController parent)
    {
        base.Initialize(parent);
        SetText(_tipsText, Localization.Text(parent.GetTipMessage()));
        _curProgress = 0f;
        ShowProgress(_loadingSlider, _loadingProgressText, 0f);
    }

    public override void OnFrame()
    {
        if (_parent is null || !Exists(_parent)) return;
        float p = Math.Max(_parent.CurProgress, 0f);
        if (p == _curProgress) return;
        _curProgress = p;
        ShowProgress(_loadingSlider, _loadingProgressText, p);
    }
}
