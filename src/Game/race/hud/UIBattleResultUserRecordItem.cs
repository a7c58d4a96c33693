using Engine;
using Game.Race.Actors;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// One row of the record board: the player's focus mark, rank, nickname, lap time or the retire mark, and (in team
/// races) the team points that count up. Main thread only.
/// </summary>
public class UIBattleResultUserRecordItem : Component
{
    public enum GroupKey { FocusMe = 0, Rank = 1, PlayerNickName = 2, LapTime = 3, Point = 4 }

    private GameEndData? _gameEndData;
    private CancellationTokenSource? _cancelToken;

    public UICachedObject? CachedObject { get; set; }

    public SceneObject? RetireMark { get; set; }

    public GameEndData? EndData => _gameEndData;

    public int Score => _gameEndData?.TeamPoint ?? 0;

    public TeamType TeamType => _gameEndData?.Team ?? TeamType.None;

    public bool IsCounting => _cancelToken is not null;

    public virtual void Initialize() { }

    public virtual void UpdateGameEndData(GameEndData data)
    {
        _gameEndData = data;
        var cached = CachedObject;
        if (cached is null) return;
        cached.SetActive(GroupKey.FocusMe, RaceStorage.Me is { } me && me.UserIndex == data.UserIndex);
        Span<char> buffer = stackalloc char[32];
        cached.SetText(GroupKey.Rank, buffer[..WriteRankText(buffer, data.Rank)]);
        string nick = string.Empty;
        foreach (var user in RaceStorage.UserRankList)
            if (user.UserIndex == data.UserIndex) { nick = user.UserInfo.NickName ?? string.Empty; break; }
        cached.SetText(GroupKey.PlayerNickName, nick);
        cached.SetActive(GroupKey.LapTime, data.IsFinished);
        RetireMark?.SetActive(!data.IsFinished);
        if (data.IsFinished) cached.SetText(GroupKey.LapTime, buffer[..WriteLapTime(buffer, data.LapTime)]);
        cached.SetActive(GroupKey.Point, data.Team is TeamType.Blue or TeamType.Red);
    }

    /// <summary>The rank and its localised label ("1st"); without a label in the loaded texts, an English suffix.</summary>
    public static string RankText(int rank)
    {
        Span<char> buffer = stackalloc char[32];
        return new string(buffer[..WriteRankText(buffer, rank)]);
    }

    /// <summary>Writes <see cref="RankText"/> into <paramref name="buffer"/> (at least 32 characters) without making a string; answers its length.</summary>
    public static int WriteRankText(Span<char> buffer, int rank)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        rank.TryFormat(buffer, out int n, default, c);
        if (rank <= 0) return n;
        string key = OrvanUtility.GetRankUnitKey(rank);
        string unit = App.Localization.TryText(key, out var text) ? text : (rank % 100) is 11 or 12 or 13 ? "th" : (rank % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        int take = Math.Min(unit.Length, buffer.Length - n);
        unit.AsSpan(0, take).CopyTo(buffer[n..]);
        return n + take;
    }

    /// <summary>
    /// A lap time of 100 ns ticks as "minutes:seconds:milliseconds", each the time's own component: the minutes
    /// wrap at the hour and the milliseconds take two digits at least, so 1 h 2 min 3.045 s reads "02:03:45".
    /// </summary>
    public static string FormatLapTime(long ticks)
    {
        Span<char> buffer = stackalloc char[32];
        return new string(buffer[..WriteLapTime(buffer, ticks)]);
    }

    /// <summary>Writes <see cref="FormatLapTime"/> into <paramref name="buffer"/> (at least 32 characters); answers its length.</summary>
    public static int WriteLapTime(Span<char> buffer, long ticks)
    {
        var t = TimeSpan.FromTicks(Math.Max(0L, ticks));
        var c = System.Globalization.CultureInfo.InvariantCulture;
        buffer.TryWrite(c, $"{t.Minutes:D2}:{t.Seconds:D2}:{t.Milliseconds:D2}", out int n);
        return n;
    }

    /// <summary>Counts the point text from 0 up to <see cref="Score"/> over <paramref name="duration"/> seconds.</summary>
    public async Task PlayScore(float duration)
    {
        var source = _cancelToken = new CancellationTokenSource();
        try
        {
            float elapsed = 0f;
            var label = PointLabel();
            while (elapsed < duration)
            {
                elapsed += Time.DeltaTime;
                UIPopupBattleResult.BaseState.SetNumber(label, (int)(Math.Clamp(elapsed / duration, 0f, 1f) * Score));
                await Tasks.NextFrame(source.Token);
            }
            SetEndscore();
        }
        catch (OperationCanceledException) { }
        finally
        {
            source.Dispose();
            if (ReferenceEquals(_cancelToken, source)) _cancelToken = null;
        }
    }

    public void SetEndscore() => UIPopupBattleResult.BaseState.SetNumber(PointLabel(), Score);

    public void ForceEnd()
    {
        _cancelToken?.Cancel();
        SetEndscore();
    }

    protected Label? PointLabel() =>
        CachedObject is { } c && c.TryGetObject(GroupKey.Point, 0, out var component) ? component as Label ?? component?.GetComponent<Label>() : null;
}

/// <summary>A team race's row: its points start at "0" and count up when its row appears.</summary>
public sealed class UIBattleResultTeamRecordItem : UIBattleResultUserRecordItem
{
    public override void Initialize() { }

    public override void UpdateGameEndData(GameEndData data)
    {
        base.UpdateGameEndData(data);
        UIPopupBattleResult.BaseState.SetNumber(PointLabel(), 0);
    }
}
