/*
 * Fills the time-attack page once, in Initialize, from the room and track held in RaceStorage;
 * afterwards only the progress slider and its text change, through UpdateNetworkLoadingProgress.
 * RaceStorage must therefore describe the coming race before Initialize runs.
 */
using Engine;
using Game.App;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>The time-attack loading page: title, track, laps, a tip and the player's progress (followed through its loading record).</summary>
public sealed class SingleLoadingPage : BaseLoadingPage
{
    /// <summary>
    /// Both placeholders take enum member names, as in TimeAttack and Solo, so renaming a member
    /// changes the localisation key that is looked up.
    /// </summary>
    public const string TITLE_FORMAT = "Loading_Title_{0}_{1}";

    public Label? _titleText;
    public Image? _titleIcon;
    public Image? _trackImg;
    public Label? _trackName;
    public Label? _trackTotalLapText;
    public Label? _tipsText;
    public Slider? _loadingSlider;
    public Label? _loadingProgressText;

    private RaceType _raceType;
    private RaceMatchType _raceMatchType;

    public override void Initialize(LoadingSceneController parent)
    {
        base.Initialize(parent);
        _raceType = RaceStorage.RoomInfo.RoomRaceType;
        _raceMatchType = RaceStorage.RoomInfo.RoomMatchType;
        SetText(_titleText, Localization.Text(TitleKey(_raceType, _raceMatchType)));
        ShowModeIcon(_titleIcon, _raceType, _raceMatchType);
        ShowTrackImage(_trackImg, RaceStorage.TrackTableData);
        // Without a track row the name is set to empty text, so no placeholder from the layout
        // stays visible.
        SetText(_trackName, RaceStorage.TrackTableData is { } track ? Localization.Text(track.Name) : string.Empty);
        SetText(_trackTotalLapText, RaceStorage.RoomInfo.TotalLaps.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(_tipsText, Localization.Text(parent.GetTipMessage()));
        ShowProgress(_loadingSlider, _loadingProgressText, 0f);
        // Comes after the reset to 0, which would otherwise overwrite any progress already
        // reported by the record.
        Follow(parent.MyLoadingInfo);
    }

    /// <summary>The title's localisation key ("Loading_Title_TimeAttack_Solo").</summary>
    public static string TitleKey(RaceType raceType, RaceMatchType matchType) => string.Format(System.Globalization.CultureInfo.InvariantCulture, TITLE_FORMAT, raceType, matchType);

    /// <summary>
    /// The latency is ignored; this page shows progress only.
    /// </summary>
    public override void UpdateNetworkLoadingProgress(float progress, int latency) => ShowProgress(_loadingSlider, _loadingProgressText, progress);
}
