using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// The nitro button of races with the nitro boost: a slider for the charge of the next nitro, a tank of full charges
/// and the button that starts the nitro boost (or, inside the twin window of a running nitro, the twin boost). Follows
/// the player's boost system through its charged-gauge callback. Main thread only; set up by the HUD root.
/// </summary>
public sealed class HUDRaceNitroButton : HudGroupBase, IReceiveVehicleEventInHud
{
    /// <summary>The tank: one frame and one filled mark per charge the vehicle can store.</summary>
    public sealed class NitroTank
    {
        private int _maxNitro, _curNitro;

        public List<SceneObject> CountRoots { get; } = [];
        public List<SceneObject> Counts { get; } = [];
        public int MaxNitro => _maxNitro;
        public int CurNitro => _curNitro;

        /// <summary>An empty tank of <paramref name="maxNitro"/> charges.</summary>
        public void Initialize(int maxNitro)
        {
            _curNitro = 0;
            _maxNitro = maxNitro;
            for (int i = 0; i < CountRoots.Count; i++) CountRoots[i].SetActive(i < _maxNitro);
            foreach (var c in Counts) c.SetActive(false);
        }

        /// <summary>Shows <paramref name="count"/> full charges; a change to a count above 0 vibrates.</summary>
        public void SetCount(int count)
        {
            if (count == _curNitro) return;
            _curNitro = count;
            for (int i = 0; i < Counts.Count; i++) Counts[i].SetActive(i < count);
            if (count > 0) HudVibration.Play(VibrationPatternType.NoticeEffect);
        }
    }

    public Slider? ChargingGauge { get; set; }
    public float GaugeMinValue { get; set; } = 0.07f;
    public float GaugeMaxValue { get; set; } = 0.93f;
    public SceneObject? ChargeHandle { get; set; }
    public SceneObject? ChargeHandleFX { get; set; }
    public float ChargeFXMinAngle { get; set; }
    public float ChargeFXMaxAngle { get; set; } = -180f;
    public UIButton? Button { get; set; }
    public SceneObject? ButtonLock { get; set; }
    public SceneObject? NitroImage { get; set; }
    public SceneObject? TwinImage { get; set; }
    public SceneObject? ButtonParticle { get; set; }
    public NitroTank Tank { get; } = new();

    private float _particleElapsed;

    /// <summary>How long the start effect shows, in seconds.</summary>
    public float ParticleTime { get; set; } = 0.5f;

    private static ActorPlayer? Player => RaceStorage.Me is { } me && EngineObject.Exists(me) ? me : null;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        SceneObject.SetActive(true);
        ChargeHandle?.SetActive(false);
        ButtonParticle?.SetActive(false);
        NitroImage?.SetActive(false);
        TwinImage?.SetActive(false);
        ButtonLock?.SetActive(false);
        if (ChargingGauge is not null) ChargingGauge.Value = 0f;
        if (Button is not null) Button.ButtonUpHandler += OnClickBoost;
        var player = Player;
        player?.BoostSystem.SetChargedGaugeCallback(BoostType.NITRO_BOOST, UpdateChargedGauge);
        Tank.Initialize(player?.BoostSystem.NitroBoost.NitroCount ?? 0);
        return true;
    }

    /// <summary>The charged gauge in charges: the whole part fills the tank, the fraction the slider.</summary>
    public void UpdateChargedGauge(float gauge)
    {
        float f = gauge % 1f;
        float b = Math.Clamp(f, 0f, 1f);
        if (ChargingGauge is not null) ChargingGauge.Value = GaugeMinValue + b * (GaugeMaxValue - GaugeMinValue);
        if (ChargeHandle is not null)
        {
            ChargeHandle.SetActive(true);
            var e = ChargeHandle.Transform.LocalEulerAngles;
            ChargeHandle.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, ChargeFXMinAngle + b * (ChargeFXMaxAngle - ChargeFXMinAngle));
        }

        ChargeHandleFX?.SetActive(f > 0f && f < 1f);
        Tank.SetCount((int)MathF.Floor(gauge));
        if (Player is { } p)
        {
            NitroImage?.SetActive(p.BoostSystem.IsActivationCondition(BoostType.NITRO_BOOST));
            TwinImage?.SetActive(p.BoostSystem.IsActivationCondition(BoostType.TWIN_BOOST));
        }
    }

    /// <summary>Starts the nitro boost when it may start now, else asks for the twin boost (the system refuses what it must).</summary>
    public void OnClickBoost()
    {
        if (Player is not { } p) return;
        HudVibration.Play(VibrationPatternType.TouchEffect);
        p.BoostSystem.Start(p.BoostSystem.IsActivationCondition(BoostType.NITRO_BOOST) ? BoostType.NITRO_BOOST : BoostType.TWIN_BOOST);
    }

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        if (vehicleNotify.Vehicle is not { IsMe: true } || !RaceManager.IsIngame) return;
        if (vehicleNotify.Event.Type is VehicleEvent.eType.NITRO_BOOST_ON or VehicleEvent.eType.TWIN_BOOST_ON)
        {
            ButtonParticle?.SetActive(true);
            _particleElapsed = 0f;
        }
    }

    public override void OnFrame()
    {
        if (ButtonParticle is { ActiveSelf: true } && (_particleElapsed += Time.DeltaTime) >= ParticleTime) ButtonParticle.SetActive(false);
    }
}
