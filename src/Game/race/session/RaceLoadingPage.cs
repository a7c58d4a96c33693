/*
 * Fills the race loading screen from RaceStorage. Initialize reads the room's race and match type,
 * writes the texts and images, and then lets SetupCells walk the racer records in UserLoadingDic.
 * For a racer without a cell, SetupCells clones a hidden template through GetCloneCell, parents it
 * with Place and stores it by user index; then it binds the record to the cell. The two cell
 * collections outlive a call, so a repeated Initialize rebinds existing cells instead of cloning
 * again. UpdateNetworkLoadingProgress later writes to the same slider and label that Initialize
 * set to zero.
 */
using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>
/// The loading page of a race: title, track, weather, length and laps, a tip, the player's progress and one cell per
/// racer, solo racers in two columns (even indexes left, odd right), team racers in a red and a blue list. The
/// shorter column is filled up with empty cells. Cells are made once per racer; a second <see cref="Initialize"/>
/// refills them. Main thread.
/// </summary>
public sealed class RaceLoadingPage : BaseLoadingPage
{
    public const string TITLE_FORMAT = SingleLoadingPage.TITLE_FORMAT;

    public RectTransform? _soloRoot;
    public RectTransform? _leftGroup;
    public RectTransform? _rightGroup;
    public RectTransform? _teamRoot;
    public RectTransform? _redTeamGroup;
    public RectTransform? _blueTeamGroup;
    /// <summary>
    /// Source cells that GetCloneCell searches by CellType, in list order. They stay inactive
    /// themselves; only their copies are shown.
    /// </summary>
    public List<LoadingUserCell> _cellItemTemplate = [];
    public Label? _titleText;
    public Image? _titleIcon;
    public Image? _trackImg;
    public Image? _weatherImg;
    public Label? _trackName;
    public Label? _trackLengthText;
    public Label? _trackTotalLapText;
    public Label? _weatherText;
    public Label? _tipsText;
    public Slider? _loadingSlider;
    public Label? _loadingProgressText;

    /// <summary>
    /// Must be set before SetupCells runs, because ForRaceType reads it to pick the template.
    /// </summary>
    private RaceType _raceType;
    private RaceMatchType _raceMatchType;
    private readonly Dictionary<byte, LoadingUserCell> _userItemCells = [];
    /// <summary>
    /// Also serves as the marker that balancing is done: once it holds a cell, SetupCells adds no
    /// more.
    /// </summary>
    private readonly List<LoadingUserCell> _emptyCells = [];

    /// <summary>The racers' cells by user index.</summary>
    public IReadOnlyDictionary<byte, LoadingUserCell> UserItemCells => _userItemCells;

    /// <summary>The empty cells that balance the columns.</summary>
    public IReadOnlyList<LoadingUserCell> EmptyCells => _emptyCells;

    public override void OnCreate()
    {
        foreach (var template in _cellItemTemplate)
            if (template is not null && Exists(template)) template.SceneObject.SetActive(false);
    }

    public override void Initialize(LoadingSceneController parent)
    {
        base.Initialize(parent);
        foreach (var template in _cellItemTemplate)
            if (template is not null && Exists(template)) template.SceneObject.SetActive(false);
        _raceType = RaceStorage.RoomInfo.RoomRaceType;
        _raceMatchType = RaceStorage.RoomInfo.RoomMatchType;
        bool team = _raceMatchType == RaceMatchType.Team;
        // Both roots are switched from the same flag, so a refill after a change of match type
        // hides the layout used before.
        _soloRoot?.SceneObject.SetActive(!team);
        _teamRoot?.SceneObject.SetActive(team);
        SetText(_titleText, Localization.Text(SingleLoadingPage.TitleKey(_raceType, _raceMatchType)));
        var track = RaceStorage.TrackTableData;
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        SetText(_trackName, track is null ? string.Empty : Localization.Text(track.Name));
        SetText(_trackLengthText, track is null ? string.Empty : track.TrackLength.ToString(invariant));
        SetText(_weatherText, track is null ? string.Empty : Localization.Text($"Weather_{track.Weather}"));
        ShowModeIcon(_titleIcon, _raceType, _raceMatchType);
        ShowTrackImage(_trackImg, track);
        // The sprite arrives in a callback, so the image is checked first and captured in a local
        // for it.
        if (track is not null && _weatherImg is { } weather && Exists(weather))
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconWeather, ExtensionFunctions.GetWeatherIconName(track), sprite => Show(weather, sprite));
        SetText(_trackTotalLapText, RaceStorage.RoomInfo.TotalLaps.ToString(invariant));
        // With no racer records the title, track and lap texts are already written, but cells, tip
        // and progress are left untouched. A later call with records completes the page.
        if (RaceStorage.UserLoadingDic.Count == 0) return;
        SetupCells(parent, team);
        SetText(_tipsText, Localization.Text(parent.GetTipMessage()));
        // Without loading info to follow, the slider and its label are hidden rather than left at
        // a stale value.
        bool progress = Exists(parent) && parent.MyLoadingInfo is not null;
        _loadingSlider?.SceneObject.SetActive(progress);
        _loadingProgressText?.SceneObject.SetActive(progress);
        if (!progress) return;
        // Zero is written before Follow, so the reset cannot overwrite progress that Follow
        // brings.
        ShowProgress(_loadingSlider, _loadingProgressText, 0f);
        Follow(parent.MyLoadingInfo);
    }

    private void SetupCells(LoadingSceneController parent, bool team)
    {
        // Red and even solo racers count as left, blue and odd solo racers as right. The
        // difference decides the empty cells below.
        int left = 0, right = 0;
        foreach (var (index, record) in RaceStorage.UserLoadingDic)
        {
            if (!_userItemCells.TryGetValue(index, out var cell))
            {
                RectTransform? column;
                LoadingUserCellType type;
                switch (record.UserInfo.TeamType)
                {
                    // The guarded case must stand before the plain None case, which takes the even
                    // indexes that remain. Index 3 goes right, index 4 left.
                    case TeamType.None when index % 2 == 1:
                        column = _rightGroup;
                        type = LoadingUserCellType.Solo;
                        right++;
                        break;
                    case TeamType.None:
                        column = _leftGroup;
                        type = LoadingUserCellType.Solo;
                        left++;
                        break;
                    case TeamType.Blue:
                        column = _blueTeamGroup;
                        type = LoadingUserCellType.Blue;
                        right++;
                        break;
                    case TeamType.Red:
                        column = _redTeamGroup;
                        type = LoadingUserCellType.Red;
                        left++;
                        break;
                    default:
                        // A team type outside None, Blue and Red gets no cell and is not counted
                        // in either column.
                        continue;
                }

                // Only the template changes here; the column chosen above stays. A red racer in a
                // Practice race gets a Practice cell in the red list.
                type = ForRaceType(type);
                var clone = GetCloneCell(type);
                // No entry is stored for this racer, so the next Initialize tries to make its cell
                // again.
                if (clone is null) continue;
                Place(clone, column);
                _userItemCells[index] = clone;
                cell = clone;
            }
            else
            {
                // A refill counts the racer's column as a first fill would.
                if (record.UserInfo.TeamType is TeamType.Red || (record.UserInfo.TeamType == TeamType.None && index % 2 == 0)) left++;
                else right++;
            }

            // Racers that are not players are bound to this client's own loading info as well; a
            // player's cell gets null there.
            cell.SetUserData(record, record.UserInfo.PlayerType != PlayerType.Player ? parent.MyLoadingInfo : null);
        }

        // Solo indexes 0, 1, 2 and 4 give left 3 and right 1, so two empty cells go to the right
        // group.
        if (left == right || _emptyCells.Count > 0) return;
        bool leftShort = left < right;
        var fillColumn = team ? (leftShort ? _redTeamGroup : _blueTeamGroup) : (leftShort ? _leftGroup : _rightGroup);
        var fillType = ForRaceType(team ? (leftShort ? LoadingUserCellType.Red : LoadingUserCellType.Blue) : LoadingUserCellType.Solo);
        for (int i = 0; i < Math.Abs(left - right); i++)
        {
            var empty = GetCloneCell(fillType);
            // Each filler has the same type, so once a clone fails the loop stops.
            if (empty is null) break;
            Place(empty, fillColumn);
            empty.SetUserData(null, null);
            _emptyCells.Add(empty);
        }
    }

    /// <summary>Race types other than item and speed replace the team's type: Practice, Solo in time attack, else None.</summary>
    private LoadingUserCellType ForRaceType(LoadingUserCellType type) => _raceType switch
    {
        RaceType.Item or RaceType.Speed => type,
        RaceType.Practice => LoadingUserCellType.Practice,
        RaceType.TimeAttack => LoadingUserCellType.Solo,
        _ => LoadingUserCellType.None,
    };

    private static void Place(LoadingUserCell cell, RectTransform? column)
    {
        // False keeps the local transform instead of the world pose. Without a column the clone
        // stays under the parent it was created with.
        if (column is not null) cell.Transform.SetParent(column.Transform, false);
        cell.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
        cell.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>A new active copy of the first template of <paramref name="type"/>; null without one.</summary>
    public LoadingUserCell? GetCloneCell(LoadingUserCellType type)
    {
        foreach (var template in _cellItemTemplate)
        {
            if (template is null || !Exists(template) || template.CellType != type) continue;
            // A template's own Builder takes precedence; otherwise its scene object is copied
            // beside it, under the same parent.
            var copy = template.Builder is { } build ? build() : ObjectCopy.Instantiate(template.SceneObject, template.Transform.Parent, false).GetComponent<LoadingUserCell>();
            if (copy is null) return null;
            // Templates are kept inactive, so the copy is switched on explicitly.
            copy.SceneObject.SetActive(true);
            return copy;
        }

        return null;
    }

    /// <summary>
    /// The latency argument is not used on this page.
    /// </summary>
    public override void UpdateNetworkLoadingProgress(float progress, int latency) => ShowProgress(_loadingSlider, _loadingProgressText, progress);
}
