using Engine;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The last seconds before the race closes after the first finisher: one sprite per remaining whole second, counted
/// against the server clock (<see cref="RaceBattleLink.UtcNow"/>). Runs until the expiry, the result board or its
/// destruction. Main thread only.
/// </summary>
public sealed class HUDRaceRemainCountdown : HudGroupBase, IReceiveRaceEventInHud
{
    /// <summary>Names of the countdown's sprites in the in-race atlas, by remaining second.</summary>
    public const string COUNT_SPRITE_NAME_FORMAT = "D_Hud_RemainCount_{0}";

    private CancellationTokenSource? _cancelToken;
    private int _previousCount;
    private DateTime _expiredTime;

    public Image? CountdownImage { get; set; }

    /// <summary>Sprites indexed by the remaining whole seconds.</summary>
    public List<Sprite?> CountdownImages { get; } = [];

    public bool IsRunning => _cancelToken is not null;

    public override bool Initialize()
    {
        ShowHud(HUDShowType.Race, false);
        return base.Initialize();
    }

    public override void Reservation() => HudSound.LoadUISound(HudUISound.Noti);

    /// <summary>Starts counting down to <paramref name="expiredTime"/> (UTC, server clock) while the HUD is active.</summary>
    public void StartCountdown(DateTime expiredTime)
    {
        if (GameManagerHud() is { } root && !root.ActiveInHierarchy) return;
        _cancelToken?.Cancel();
        _cancelToken?.Dispose();
        _expiredTime = expiredTime;
        _previousCount = 0;
        _cancelToken = new CancellationTokenSource();
        if ((_expiredTime - RaceBattleLink.UtcNow).TotalSeconds > 0.0) Step();
        else CancelCountdown();
    }

    private static SceneObject? GameManagerHud() => Game.App.GameManager.SceneHud is HUDBase hud && EngineObject.Exists(hud) ? hud.HudRoot : null;

    public void CancelCountdown()
    {
        if (_cancelToken is null) return;
        _cancelToken.Cancel();
        _cancelToken.Dispose();
        _cancelToken = null;
    }

    public override void OnFrame()
    {
        if (_cancelToken is not null) Step();
    }

    /// <summary>One pass of the countdown: shows the sprite of a new whole second with its sound; ends at zero.</summary>
    private void Step()
    {
        double remaining = Math.Max(0.0, (_expiredTime - RaceBattleLink.UtcNow).TotalSeconds);
        int count = (int)Math.Ceiling(remaining);
        if (count != _previousCount)
        {
            _previousCount = count;
            if (count < CountdownImages.Count && CountdownImage is not null)
            {
                CountdownImage.Sprite = CountdownImages[count];
                CountdownImage.SceneObject.SetActive(true);
                HudSound.PlayUISound(HudUISound.Noti, forcePlay: true);
            }
            else CountdownImage?.SceneObject.SetActive(false);
        }

        if (remaining <= 0.0) CancelCountdown();
    }

    public void ReceiveRaceEvent(RaceNotify raceNotify)
    {
        switch (raceNotify.Event.Type)
        {
            case RaceEvent.EventType.REMAIN_COUNT:
                if (RaceManager.StateType != RaceManager.RaceState.START) return;
                ShowHud();
                StartCountdown(raceNotify.Event.GetDateTimeValue(0));
                break;
            case RaceEvent.EventType.RESULT_BOARD:
                CancelCountdown();
                break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING:
                HideHud();
                break;
        }
    }

    public override void OnDestroyed() => CancelCountdown();
}
