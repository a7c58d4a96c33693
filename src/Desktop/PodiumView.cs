using Engine;
using Game.Race.Hud;
using Game.Race.Session;
using Game.App;
using Game.UI;

namespace Desktop;

/// <summary>
/// Helps a scripted offline test race through its end: with <see cref="LapEvery"/> set the player's
/// laps are confirmed on that timer so the race reaches its finish, and with <see cref="ShotFolder"/> a screenshot of
/// each result board is written there once it has been on screen for a moment ("record-board.png",
/// "winners-board.png", "league-board.png", "time-attack-board.png"). The result popup itself shows the boards and
/// the podium picture. With a folder, the race camera is also captured once the player's car has been in the goal
/// for a moment ("goal-celebration.png": the goal-in shot, which the result board
/// covers on screen). Main thread.
/// </summary>
public sealed class PodiumView : Component
{
    private const float ShotDelay = 2.2f;

    /// <summary>Game time (slowed in the goal) from the player's goal to the camera capture of the goal.</summary>
    public const float GoalShotDelay = 0.8f;

    public const string GoalShotName = "goal-celebration";

    public string? ShotFolder { get; set; }

    /// <summary>Whether the offline laps are confirmed on the <see cref="LapEvery"/> timer (not online).</summary>
    public bool ConfirmLaps { get; set; } = true;

    /// <summary>Seconds between confirmed laps of the player's car (<c>--lap-every</c>); 0 none.</summary>
    public float LapEvery { get; set; }

    private readonly HashSet<UIPopupBattleResult.State> _shot = [];
    private UIPopupBattleResult.State _board;
    private float _boardFor;
    private float _lap;
    private float _goalFor;
    private bool _goalTaken;

    public override void OnFrame()
    {
        // A scripted run (--lap-every) confirms the player's laps on a timer so the race reaches its finish.
        if (ConfirmLaps && LapEvery > 0f && RaceManager.StateType == RaceManager.RaceState.START && RaceStorage.Me is { IsFinish: false } me
            && (_lap += Time.DeltaTime) >= LapEvery)
        {
            _lap = 0f;
            RaceTestScene.ConfirmLap(me, me.Driving.CurLaps + 1);
        }
        if (ShotFolder is null) return;
        if (!_goalTaken && RaceManager.StateType == RaceManager.RaceState.GOAL_IN && RaceStorage.Me is { IsFinish: true }
            && (_goalFor += Time.DeltaTime) >= GoalShotDelay)
        {
            _goalTaken = true;
            TakeGoalShot(ShotFolder).Forget();
        }
        var board = UIPopupManager.Manager is null ? UIPopupBattleResult.State.None
            : UIPopupManager.GetOpenPopup<UIPopupBattleResult>()?.CurrentStateType ?? UIPopupBattleResult.State.None;
        if (board != _board)
        {
            if (board == UIPopupBattleResult.State.None) _shot.Clear();
            _board = board;
            _boardFor = 0f;
            return;
        }
        _boardFor += Time.UnscaledDeltaTime;
        if (_boardFor < ShotDelay || !_shot.Add(board)) return;
        string? name = board switch
        {
            UIPopupBattleResult.State.TeamRecordBoard or UIPopupBattleResult.State.RankRecordBoard => "record-board.png",
            UIPopupBattleResult.State.WinBoard => "winners-board.png",
            UIPopupBattleResult.State.LeaguePointBoard => "league-board.png",
            UIPopupBattleResult.State.TimeAttackBoard => "time-attack-board.png",
            _ => null,
        };
        if (name is null) return;
        Directory.CreateDirectory(ShotFolder);
        var path = Path.Combine(ShotFolder, name);
        if (Screenshots.Request(path)) Console.WriteLine($"result: screenshot {path}");
    }

    /// <summary>Renders the main camera alone (no interface) into "goal-celebration.png" in the folder.</summary>
    private static async Task TakeGoalShot(string folder)
    {
        if (Camera.Main is not { } camera)
        {
            Log.Warning("Goal shot: there is no main camera.");
            return;
        }
        var shot = camera.SceneObject.GetOrAddComponent<CaptureScreenshot>();
        (shot.width, shot.height, shot.RootFolder, shot.folder, shot.fileName) = (1280, 720, folder, "", GoalShotName);
        var file = await shot.SaveScreenshotAsync();
        if (file is null)
        {
            Log.Warning("Goal shot could not be written.");
            return;
        }
        var path = Path.Combine(folder, GoalShotName + ".png");
        File.Move(file, path, overwrite: true);
        Console.WriteLine($"result: camera screenshot {path}");
    }
}
