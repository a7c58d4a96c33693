using System.Globalization;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.Race.Sound;
using Game.UI;

namespace Game.ClientState;

/// <summary>
/// Which lobby features a new player may use yet, by the player's total race count against the races each feature
/// needs, and which unlock directing steps the player has seen, kept per account and step on the device. The
/// lobby scene makes one per set-up and calls <see cref="Initialize"/> once. Without the tutorial every feature is
/// open and nothing directs. Main thread only.
/// </summary>
public sealed class OpenContentsController
{
    public const string OPEN_CONTENTS_KEY = "OpenContentsController";
    public const string OPEN_CONTENTS_FX = "Ui_FX_NewContentOpen";

    private string _openContentsPrefsKey = OPEN_CONTENTS_KEY;
    private int _totalRaceCount;
    private readonly Dictionary<ContentsType, OpenContentsDataTable> _openContentsDic = [];
    private readonly HashSet<ContentsType> _ignoreDriection = [];

    /// <summary>The game manager's tutorial switch (the login turns it on); without a manager it is off.</summary>
    private static bool UseTutorial => App.GameManager.GetInstance is { UseTutorial: true };

    public int TotalRaceCount => _totalRaceCount;

    /// <summary>Reads the account, its race count and the unlock table; a second row of one type is skipped with a log.</summary>
    public void Initialize()
    {
        var user = UserData.Instance;
        _openContentsPrefsKey = OPEN_CONTENTS_KEY + user.AccountSN.ToString(CultureInfo.InvariantCulture);
        _totalRaceCount = user.TryGetCareer(CareerType.TotalRaceCount, PeriodType.Total, out var career) && career is not null ? (int)career.Value : 0;
        _openContentsDic.Clear();
        _ignoreDriection.Clear();
        if (ClientTables.List<OpenContentsDataTable_List, OpenContentsDataTable>() is { } table)
        {
            foreach (var row in table.Rows)
            {
                if (!_openContentsDic.TryAdd(row.ContentsType, row))
                {
                    Debug.LogError($"[OpenContentsController] a second unlock row ({row.SerialNo}) for {row.ContentsType}; the first is kept");
                    continue;
                }
                if (row.RaceCount == 0) _ignoreDriection.Add(row.ContentsType);
            }
        }
        foreach (var type in Enum.GetValues<ContentsType>())
        {
            if (!_openContentsDic.ContainsKey(type)) _ignoreDriection.Add(type);
        }
    }

    public bool IsOpened(ContentsType type)
    {
        if (!UseTutorial || !_openContentsDic.TryGetValue(type, out var row)) return true;
        if (row.RaceCount < 0) return false;
        return _totalRaceCount >= row.RaceCount;
    }

    public int GetCondition(ContentsType type) => _openContentsDic.TryGetValue(type, out var row) ? row.RaceCount : 0;

    private string Key(ContentsType type, byte depthIndex) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", _openContentsPrefsKey, type, depthIndex);

    public bool NeedDirecting(ContentsType type, byte depthIndex)
    {
        if (!UseTutorial || _ignoreDriection.Contains(type) || !IsOpened(type)) return false;
        return Engine.Settings.GetInt(Key(type, depthIndex)) == 0;
    }

    public void SetDirectingFinished(ContentsType type, byte depthIndex)
    {
        if (UseTutorial) Engine.Settings.SetInt(Key(type, depthIndex), 1);
    }

    /// <summary>
    /// Plays the unlock effect at the centre of <paramref name="root"/> as the player's own effect, and the unlock
    /// sound. A missing effect asset still plays the sound.
    /// </summary>
    public static void ShowEffect(RectTransform? root)
    {
        EffectManager.Instance.LoadUI(Var.UI_FX, OPEN_CONTENTS_FX, root, true, null);
        UISound.Play(UIType.ContentsOpen);
    }

    /// <summary>The feature's unlock notice as a queued notice toast (shown as written), then its analytics event when it has one.</summary>
    public void ShowToastMessage(ContentsType type)
    {
        if (_openContentsDic.TryGetValue(type, out var row) && !string.IsNullOrEmpty(row.Message))
            UIPopupWrapper.ShowToastPopup(row.Message, ToastMessagePopupType.Notice, 0f, false);
        if (AnalyticeExtention.TryGetEventOpenContentsFunnelType(type, out var funnel)) ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(funnel);
    }
}
