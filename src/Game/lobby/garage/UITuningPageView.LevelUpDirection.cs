/*
 * Runs the timed show that follows a vehicle level-up on the tuning page. Initialize must come
 * first, because it stores the view whose panels are driven and starts loading the flying effect.
 * SequenceLevelUpDirection then waits frame by frame on a token from its own cancellation source,
 * which Stop or a newer run cancels. A run that completes or fails unlocks and redraws the panels,
 * while a cancelled one leaves without touching them.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Presentation;
using Game.UI;

namespace Game.Lobby.Garage;

public sealed partial class UITuningPageView
{
    /// <summary>
    /// The sequence after a level-up: the panels lock, the car's effect plays, the level text is stamped, an effect
    /// flies from the level to the tuning points, then the new ability unlocks play and the panels unlock and redraw.
    /// A step that throws ends the show early (logged); the panels unlock all the same.
    /// </summary>
    public sealed class LevelUpDirection
    {
        public const string FX_FOLDER = "UI_FX/";

        private UITuningPageView? _parent;
        private bool _isDirection;
        /// <summary>
        /// Loaded once by Initialize and reused, switched on only for the flight. It stays null
        /// until the load answers, and the flight is skipped without it.
        /// </summary>
        private SceneObject? _levelUpFX;
        private CancellationTokenSource? _cancel;

        public Transform? FxRoot { get; set; }
        public ClipAnimation? LevelStampAnim { get; set; }
        public string LevelUpFXName { get; set; } = "FX_UI_LevelUp";
        public RectTransform? LevelUpFXFrom { get; set; }
        public RectTransform? LevelUpFXTo { get; set; }
        /// <summary>
        /// Height factor over the flight's progress: 0 at both ends and 1 halfway, which makes the
        /// path an arc.
        /// </summary>
        public KeyframeCurve LevelUpFXCurve { get; set; } = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        public float LevelUpFXHeight { get; set; } = 120f;
        public float LevelUpFXTime { get; set; } = 0.8f;
        public string TpUpFXName { get; set; } = "FX_UI_TPUp";

        public bool IsDirection => _isDirection;

        public SceneObject? LevelUpFX => _levelUpFX;

        public void Initialize(UITuningPageView view)
        {
            _parent = view;
            _cancel = null;
            _isDirection = false;
            ResourceManager.LoadObject(FX_FOLDER, LevelUpFXName, made =>
            {
                if (made is null) return;
                made.SetActive(false);
                _levelUpFX = made;
            }, FxRoot, false, false);
        }

        public async Task SequenceLevelUpDirection()
        {
            if (_parent is not { } view) return;
            // A run still in progress is cancelled first, so two sequences do not drive the same
            // panels and effect.
            _cancel?.Cancel();
            _isDirection = true;
            var cancel = _cancel = new CancellationTokenSource();
            var token = cancel.Token;
            try
            {
                // The locks precede the first wait, so the panels' buttons are already locked
                // while the money and level-up popups are still open.
                view._infoPanel.SetButtonLock(true);
                view._topPanel.SetButtonLock(true);
                view._statPanel.SetButtonLock(true);
                view._abilityPanel.SetButtonLock(true);
                while (UIPopupManager.IsPopupOpen<UIPopupMoneyMessage>(true)) await Tasks.NextFrame(token);
                while (UIPopupManager.IsPopupOpen<UIPopupVehicleLevelUp>(true)) await Tasks.NextFrame(token);
                LobbyNotify.SendNotify(LobbyEvent.EventType.VehicleEffect);
                // The info panel takes the level-up data only once both popups have closed, just
                // before the stamp plays over it.
                view._infoPanel.SetVehicleLevelUpData();
                if (LevelStampAnim is { } stamp)
                {
                    stamp.Play();
                    while (stamp.IsPlaying) await Tasks.NextFrame(token);
                }
                if (_levelUpFX is { } fx && LevelUpFXFrom is { } from && LevelUpFXTo is { } to)
                {
                    fx.SetActive(true);
                    var peak = Vector3.UnitY * LevelUpFXHeight;
                    var a = from.Transform.Position;
                    var b = to.Transform.Position;
                    float elapsed = 0f;
                    // A flight time of zero or less skips the loop, so the divisions by it are not
                    // reached.
                    while (elapsed < LevelUpFXTime)
                    {
                        elapsed += Time.DeltaTime;
                        // Clamped because the last frame usually overshoots: 0.82 s of 0.8 gives
                        // 1, which ends the path at the target.
                        float t = Math.Clamp(elapsed / LevelUpFXTime, 0f, 1f);
                        // A straight line plus a lift. With the defaults, 0.4 s of 0.8 gives t 0.5
                        // and curve 1, so the effect stands midway and 120 units up.
                        fx.Transform.Position = Vector3.Lerp(a, b, t) + peak * LevelUpFXCurve.Evaluate(elapsed / LevelUpFXTime);
                        await Tasks.NextFrame(token);
                    }
                    fx.SetActive(false);
                    EffectManager.Instance.LoadUI(FX_FOLDER, TpUpFXName, to, true, static _ => { });
                }
            }
            catch (OperationCanceledException)
            {
                // Leaves without the cleanup below, since the flag and locks may by now belong to
                // a newer run; Stop resets the flag and hides the effect itself.
                return;
            }
            catch (Exception e)
            {
                // A step that fails (the car's effect without a car on the stand) must not leave the page locked.
                Debug.LogError($"[{nameof(UITuningPageView)}] the level-up sequence stopped early: {e.Message}");
            }
            // Reached after a full show and after a logged failure alike, so the ability panel
            // still gets its level-up data when an earlier step threw.
            _isDirection = false;
            view._abilityPanel.SetVehicleLevelUpData();
            view._infoPanel.SetButtonLock(false);
            view._infoPanel.RefreshUI();
            view._topPanel.SetButtonLock(false);
            view._statPanel.SetButtonLock(false);
            view._abilityPanel.SetButtonLock(false);
            // The field is cleared only if it still holds this run's source, so a newer run stays
            // cancellable. Clearing comes before Dispose because cancelling a disposed source
            // throws.
            if (ReferenceEquals(_cancel, cancel)) _cancel = null;
            cancel.Dispose();
        }

        /// <summary>
        /// Can be called with no run in progress. The cancelled run ends at its pending frame wait,
        /// so the effect is hidden here.
        /// </summary>
        public void Stop()
        {
            _isDirection = false;
            _cancel?.Cancel();
            _cancel = null;
            _levelUpFX?.SetActive(false);
        }
    }
}
