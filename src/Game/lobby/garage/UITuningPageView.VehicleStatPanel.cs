/*
 * Groups the five stat gauges so that the view can enter, refresh, lock and stop them together.
 * Initialize ties each slider to its stat and tuning type and gives them one shared click handler,
 * which passes the chosen type to the view's request. The sliders read back from here the button
 * lock, the effect times and, through Parent, the view's texts, colours and pending state.
 */
using Engine;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Garage;

public sealed partial class UITuningPageView
{
    /// <summary>The five stat gauges, their shared effect templates and the stats help button.</summary>
    public sealed class VehicleStatPanel
    {
        private UITuningPageView? _parent;
        private bool _isButtonLock;

        public Button? InfoBtn { get; set; }
        public StatSlider AccelSlider { get; set; } = new();
        public StatSlider SpeedSlider { get; set; } = new();
        public StatSlider HandlingSlider { get; set; } = new();
        public StatSlider HpSlider { get; set; } = new();
        public StatSlider PowerSlider { get; set; } = new();

        /// <summary>The effect that runs along a gauge to its new fill (a template copied per gauge).</summary>
        public SceneObject? FxLevelUpStart { get; set; }

        /// <summary>The effect that plays at the new fill point (a template copied per gauge).</summary>
        public SceneObject? FxLevelUpEnd { get; set; }

        /// <summary>
        /// Seconds the start effect takes to reach the new fill; at 0 the travel loop is skipped
        /// and the end effect shows straight away.
        /// </summary>
        public float FxLevelUpStartTime { get; set; } = 0.6f;

        /// <summary>How long the end effect plays.</summary>
        public float FxLevelUpEndTime { get; set; } = 0.35f;

        public UITuningPageView? Parent => _parent;

        public bool IsButtonLock => _isButtonLock;

        /// <summary>
        /// One bought step on one gauge is enough to make the reset available. The flags date from
        /// each slider's last full Refresh.
        /// </summary>
        public bool IsTuned => Sliders().Any(s => s.IsTuned);

        public IEnumerable<StatSlider> Sliders()
        {
            yield return AccelSlider;
            yield return SpeedSlider;
            yield return HandlingSlider;
            yield return HpSlider;
            yield return PowerSlider;
        }

        public void Initialize(UITuningPageView view)
        {
            // The parent and the effect templates must be in place before the sliders initialize,
            // because each slider copies the templates there and then.
            _parent = view;
            InfoBtn?.OnClick.AddListener(() => UIPopupManager.Show<UIPopupStatsInfo>());
            AccelSlider.Initialize(this, VehicleStatType.Acceleration, StatTuningType.Acceleration, OnClickTuningButton);
            SpeedSlider.Initialize(this, VehicleStatType.MaxVelocity, StatTuningType.MaxVelocity, OnClickTuningButton);
            HandlingSlider.Initialize(this, VehicleStatType.AngleVelocity, StatTuningType.AngleVelocity, OnClickTuningButton);
            HpSlider.Initialize(this, VehicleStatType.HP, StatTuningType.HP, OnClickTuningButton);
            PowerSlider.Initialize(this, VehicleStatType.Power, StatTuningType.Power, OnClickTuningButton);
        }

        public void Enter()
        {
            // The lock is lifted first, because each slider's Enter ends in a Refresh that reads
            // it and would leave the button disabled.
            _isButtonLock = false;
            foreach (var slider in Sliders()) slider.Enter(_parent?._vehicleData);
        }

        public void Refresh()
        {
            foreach (var slider in Sliders()) slider.Refresh();
        }

        public void StopLevelUpAction()
        {
            foreach (var slider in Sliders()) slider.StopLevelUpAction();
        }

        /// <summary>
        /// Ends running effects when the page closes, so no run goes on moving a gauge that is no
        /// longer shown.
        /// </summary>
        public void Exit() => StopLevelUpAction();

        public void SetButtonLock(bool isLock)
        {
            _isButtonLock = isLock;
            // Locking switches the buttons off directly; unlocking lets each slider decide again
            // from its points, maximum and pending state.
            if (isLock)
                foreach (var slider in Sliders()) slider.SetEnableLevelUpButon(false);
            else Refresh();
        }

        public void OnClickTuningButton(StatTuningType tuningType) => _parent?.RequestStatTuning(tuningType);
    }
}
