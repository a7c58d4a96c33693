/*
 * Fills a ranking row in one of three ways: from a ranker entry, as an empty row of dashes when
 * that entry is null, or from the local player's own rank and score. SetData and SetMyRank both
 * run Bind first, then record whose row it is, then pass the values to the small drawing helpers.
 * The recorded ranker and own-row flag also decide later whether a reward may be drawn and whether
 * a tap is reported. League icon and picture arrive through load callbacks, so they can change
 * after the fill has returned.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// One rank row of the league screens: rank (top three on their own backgrounds), name (never markup), points,
/// league icon, picture and, for daily rankings, the daily reward of that league and rank. The player's own row
/// carries a border and the player's current picture. Main thread.
/// </summary>
public sealed class UILeagueDailyRankSlotItem : UIBaseEnhancedGridCellView
{
    /// <summary>
    /// Index 0 is the plain background, also used by empty rows; indexes 1 to 3 belong to the ranks
    /// of the same number.
    /// </summary>
    public SceneObject?[] _rankBg = new SceneObject?[4];
    public SceneObject? _myBorder;
    public Label? _rank, _username, _point;
    public Image? _leagueIcon, _pfp;
    public Button? _button;
    public SceneObject? _rewardRoot;
    public RewardItemIconBasic? _reward;

    private RectTransform? _cellViewRectTransform;
    private Ranker? _ranker;
    private ILeagueSlotClick? _parent;
    private bool _isMyRank;
    private bool _bound;

    public RectTransform? CellViewRectTransform => _cellViewRectTransform;
    public Ranker? Ranker => _ranker;
    public bool IsMyRank => _isMyRank;

    // Bound on first use: a view made under an active parent is created before its fields are set.
    private void Bind()
    {
        // SetData runs again for each refill, so without this flag the click listener would be
        // added repeatedly and one tap would be reported several times.
        if (_bound) return;
        _bound = true;
        _cellViewRectTransform = GetComponent<RectTransform>();
        _button?.OnClick.AddListener(OnClickSlot);
        if (_username is not null) _username.RichText = false;
    }

    public void SetData(Ranker? ranker, ILeagueSlotClick? parent, bool isDailyRank)
    {
        Bind();
        _ranker = ranker;
        _parent = parent;
        _isMyRank = false;
        if (ranker is null)
        {
            ResetNullProfile();
            return;
        }
        Backgrounds(ranker.Rank);
        // Ownership is decided by account number, so a ranker entry for the local player gets the
        // border and current picture but remains clickable, unlike a row filled by SetMyRank.
        var mine = ranker.UserProfile.AccountSN == UserData.Instance.AccountSN;
        _myBorder?.SetActive(mine);
        Texts(ranker.Rank, ranker.UserProfile.Nickname ?? string.Empty, ranker.Score);
        LeagueIcon(ranker.UserProfile.League);
        Picture(mine ? MyPicture : ranker.UserProfile.ProfileImgSN);
        _rewardRoot?.SetActive(isDailyRank);
        if (isDailyRank) SetRewardData(ranker.UserProfile.League, ranker.Rank);
    }

    public void SetMyRank(int rank, int score, LeagueType league, bool isDailyRank)
    {
        Bind();
        // With no ranker or parent, OnClickSlot returns early; the flag set below is what still
        // lets SetRewardData through.
        _ranker = null;
        _parent = null;
        _isMyRank = true;
        Backgrounds(rank);
        _myBorder?.SetActive(true);
        Texts(rank, UserData.Instance.NickName ?? string.Empty, score);
        LeagueIcon(league);
        Picture(MyPicture);
        _rewardRoot?.SetActive(isDailyRank);
        if (isDailyRank) SetRewardData(league, rank);
    }

    private static int MyPicture => UserData.Instance.UserInfo.ProfileImgSN;

    public void ResetNullProfile()
    {
        for (var i = 0; i < _rankBg.Length; i++) _rankBg[i]?.SetActive(i == 0);
        _myBorder?.SetActive(false);
        foreach (var label in new[] { _rank, _username, _point }) if (label is not null) label.Text = "-";
        _leagueIcon?.SceneObject.SetActive(false);
        _rewardRoot?.SetActive(true);
        _reward?.SceneObject.SetActive(false);
        _pfp?.SceneObject.SetActive(false);
    }

    private void Backgrounds(int rank)
    {
        // Rank 2 shows background 2, while rank 0 or rank 7 falls back to background 0.
        var shown = rank is >= 1 and <= 3 ? rank : 0;
        for (var i = 0; i < _rankBg.Length; i++) _rankBg[i]?.SetActive(i == shown);
    }

    private void Texts(int rank, string nickname, int score)
    {
        // Rank 0 is drawn as a dash, not as a number.
        if (_rank is not null) _rank.Text = rank == 0 ? "-" : rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_username is not null) _username.Text = nickname;
        if (_point is not null) _point.Text = LeagueTexts.Point(score);
    }

    private void LeagueIcon(LeagueType league)
    {
        if (_leagueIcon is null) return;
        var icon = _leagueIcon;
        UIUtility.LoadLeagueIcon(league, sprite =>
        {
            // The image may have been destroyed before the sprite arrives. A null sprite leaves
            // the icon as it was, so one hidden by ResetNullProfile stays hidden.
            if (sprite is null || !EngineObject.Exists(icon)) return;
            icon.Sprite = sprite;
            icon.SceneObject.SetActive(true);
        });
    }

    private void Picture(int serial)
    {
        if (_pfp is null) return;
        var image = _pfp;
        // The picture is switched on before loading, so the previous sprite shows until the new
        // one arrives, or remains if loading yields null.
        image.SceneObject.SetActive(true);
        UIUtility.LoadProfileIcon(serial, sprite =>
        {
            if (sprite is not null && EngineObject.Exists(image)) image.Sprite = sprite;
        });
    }

    /// <summary>The daily reward column: the first reward row of that league and rank, hidden when there is none.</summary>
    public void SetRewardData(LeagueType leagueType, int rank)
    {
        // Needs a prior SetData with a ranker, or SetMyRank; on an empty row it changes nothing.
        if (_reward is null || (_ranker is null && !_isMyRank)) return;
        var row = DataTableManager.Instance.GetDataTableList<DailyRankingRewardDataTable_List>(nameof(DailyRankingRewardDataTable))?.Rows
            .FirstOrDefault(r => r.LeagueType == leagueType && r.Rank == rank);
        // A missing table also gives a null row, so the column hides just as it does for a rank
        // without a reward.
        _rewardRoot?.SetActive(row is not null);
        if (row is null) return;
        // ResetNullProfile hides the icon itself, not only its column, so a row refilled after
        // being empty must switch it on again.
        _reward.SceneObject.SetActive(true);
        // The reward's icon opens its item information, as every item icon does.
        if (!_reward.SetItem(row.ItemSN, row.ItemCount)) Log.Error("Item data is null. " + row.ItemSN);
    }

    public void OnClickSlot()
    {
        if (_ranker is null || _parent is null || _cellViewRectTransform is null) return;
        _parent.OnClickSlot(DataIndex, _cellViewRectTransform);
    }
}
