/*
 * Runs the menu's hot-time countdown as one cancellable loop. Enter starts the loop, which calls
 * Step at once and again after each one-second delay, and Exit cancels it. Step reads the two
 * schedules from the client state and sets the root's visibility and the label's text. The shared
 * _timerCancel marks the loop that owns the countdown, so a restart replaces the old loop.
 */
using System.Globalization;
using Engine;
using Game.ClientState;
using Game.Net;
using Game.Protocol.Enums;

namespace Game.Lobby.Shell;

public sealed partial class UILobbyMenuPageView
{
    /// <summary>The hot-time countdown: shown while a league bonus or time-attack period runs, counting to the later end once a second.</summary>
    public sealed class HotTimeHud
    {
        public SceneObject? _hotTimeRoot;
        public Label? _hotTimeRemainTimer;
        private UILobbyMenuPageView? _parent;
        private CancellationTokenSource? _timerCancel;

        public bool IsRunning => _timerCancel is not null;

        public void InitializeUI(UILobbyMenuPageView parent) => _parent = parent;

        public void Enter() => UpdateHotTimeTimerAsync().Forget();

        public void Exit()
        {
            _timerCancel?.Cancel();
            _timerCancel = null;
        }

        public async Task UpdateHotTimeTimerAsync()
        {
            _timerCancel?.Cancel();
            var cancel = new CancellationTokenSource();
            _timerCancel = cancel;
            try
            {
                while (!cancel.IsCancellationRequested)
                {
                    Step();
                    await Engine.Tasks.Delay(1f, false, cancel.Token);
                }
            }
            catch (OperationCanceledException)
            {
            }
            finally
            {
                // A replaced loop gets here after its successor has stored a new source. The
                // reference check keeps it from clearing that one, which would put the new loop
                // out of Exit's reach.
                if (ReferenceEquals(_timerCancel, cancel)) _timerCancel = null;
                cancel.Dispose();
            }
        }

        /// <summary>One tick: the root shows while a period runs; the label counts to the later end date.</summary>
        public void Step()
        {
            var hot = ContentsInstanceDataManager.HotTime;
            var bonus = hot.GetActiveSchedule(HotTimeEventType.LeagueBonus);
            var timeAttack = hot.GetActiveSchedule(HotTimeEventType.TimeAttack);
            var shown = !bonus.IsEmpty || !timeAttack.IsEmpty;
            _hotTimeRoot?.SetActive(shown);
            if (!shown || _hotTimeRemainTimer is not { } label || !EngineObject.Exists(label)) return;
            // An empty schedule counts as DateTime.MinValue, so it loses the maximum: ends of
            // 18:00 and 20:00 count to 20:00, and a lone 18:00 to 18:00.
            var end = new[] { bonus.IsEmpty ? DateTime.MinValue : bonus.EndDate, timeAttack.IsEmpty ? DateTime.MinValue : timeAttack.EndDate }.Max();
            var now = NetworkManager.GetInstance?.GetServerUtcNow() ?? ClientClock.ServerUtcNow;
            label.Text = ColonTime(end - now);
        }

        public static string ColonTime(TimeSpan span) => Game.UI.UIUtility.ToStringColonTime(span);
    }
}
