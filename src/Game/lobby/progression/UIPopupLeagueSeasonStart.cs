using Engine;
using Game.App;
using Game.ClientState;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The new season popup in two taps: the previous season's tier and score first (its appear clip pauses there),
/// then, after the first tap, the new tier and season number; the second tap closes it. Main thread.
/// </summary>
public sealed class UIPopupLeagueSeasonStart : UIPopupBase
{
    public const string AppearState = "LeagueNewSeason_Appear";

    public Button? _btnNext;
    public Image? _imagePrevIcon, _imageCurrIcon;
    public Label? _textPrevScore, _textSeasonNo, _textStartLeague;
    /// <summary>The two steps' roots (the previous season, the new one); the appear clip shows the second in the view's own build.</summary>
    public SceneObject? _prevRoot, _currRoot;
    public string _seasonNoFormat = "{0}", _startLeagueFormat = "{0}";

    private int _nextStep;
    private ClipAnimation? _anim;

    public int NextStep => _nextStep;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        _anim = GetComponent<ClipAnimation>();
        _btnNext?.OnClick.AddListener(OnClickNext);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _nextStep = 0;
        var league = UserData.Instance.League;
        Icon(_imagePrevIcon, (Protocol.Enums.LeagueType)league.PrevSeasonLeague);
        Icon(_imageCurrIcon, league.CurrentLeague);
        if (_textPrevScore is not null) _textPrevScore.Text = LeagueTexts.Point(league.PrevSeasonScore);
        if (_textSeasonNo is not null) _textSeasonNo.Text = Format(_seasonNoFormat, league.SeasonSN.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_textStartLeague is not null) _textStartLeague.Text = Format(_startLeagueFormat, league.CurrentLeague.ToString());
        _prevRoot?.SetActive(true);
        _currRoot?.SetActive(false);
        PlaySfxSeasonEnd();
        if (_anim?[AppearState] is not null)
        {
            _anim.Play(AppearState);
            PauseAnimation();
        }
    }

    private static string Format(string format, string value)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return value; }
    }

    private static void Icon(Image? image, Protocol.Enums.LeagueType type)
    {
        if (image is null) return;
        UIUtility.LoadLeagueIcon(type, sprite =>
        {
            if (sprite is not null && EngineObject.Exists(image)) image.Sprite = sprite;
        });
    }

    public void OnClickNext()
    {
        if (_nextStep == 0)
        {
            _nextStep = 1;
            ResumeAnimation();
            _prevRoot?.SetActive(false);
            _currRoot?.SetActive(true);
            PlaySfxSeasonStart();
            return;
        }
        // The second tap closes even while the new season's part of the clip still runs.
        _anim?.Stop();
        EscapeClose();
    }

    public void PauseAnimation()
    {
        if (_anim?[AppearState] is { } state) state.Speed = 0f;
    }

    public void ResumeAnimation()
    {
        if (_anim?[AppearState] is not { } state) return;
        state.Speed = 1f;
        _anim.Play(AppearState);
    }

    public void PlaySfxSeasonEnd() => UISound.Play(UIType.LeagueSeasonEnd);

    public void PlaySfxSeasonStart() => UISound.Play(UIType.LeagueSeasonStart);
}
