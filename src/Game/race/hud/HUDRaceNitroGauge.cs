/*
 * Drives the bar that drains while a nitro or twin boost runs, and a marker over the stretch of it
 * where a twin boost can start. Initialize reads the window's limits from the constants, places
 * the marker and registers callbacks on the local player's boost system. After that, boost-start
 * events choose the visible slider and switch the marker, while gauge callbacks move the sliders
 * and hide the marker once the window has passed.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// What is left of a running nitro or twin boost, with the marker of the window in which a twin boost can start.
/// Follows the used-gauge callbacks of both boosts and the twin boost's failed-to-use callback. Main thread only.
/// </summary>
public sealed class HUDRaceNitroGauge : HudGroupBase, IReceiveVehicleEventInHud
{
    private float _twinAvailableMinNitroGauge, _twinAvailableMaxNitroGauge;
    private bool _isActiveTwinPoint;

    public SceneObject? NitroGaugeRoot { get; set; }
    public RectTransform? NitroBG { get; set; }
    public Slider? NitroGauge { get; set; }
    public Slider? TwinGauge { get; set; }
    public RectTransform? TwinPoint { get; set; }

    public bool IsActiveTwinPoint => _isActiveTwinPoint;
    public float TwinMin => _twinAvailableMinNitroGauge;
    public float TwinMax => _twinAvailableMaxNitroGauge;

    public override bool Initialize()
    {
        if (!base.Initialize()) return false;
        SceneObject.SetActive(true);
        NitroGaugeRoot?.SetActive(false);
        NitroGauge?.SceneObject.SetActive(false);
        TwinGauge?.SceneObject.SetActive(false);
        _twinAvailableMinNitroGauge = (float)ConstantManager.Instance.GetConstant(ConstantType.TwinAvailableMinNitroGauge);
        _twinAvailableMaxNitroGauge = (float)ConstantManager.Instance.GetConstant(ConstantType.TwinAvailableMaxNitroGauge);
        EnableTwinPoint(false);
        SetTwinPoint(_twinAvailableMinNitroGauge, _twinAvailableMaxNitroGauge);
        // Without a live local player no callback is registered, yet set-up still reports success.
        if (RaceStorage.Me is { } p && EngineObject.Exists(p))
        {
            p.BoostSystem.SetUsedGaugeCallback(BoostType.NITRO_BOOST, UpdateUsedGauge);
            p.BoostSystem.SetUsedGaugeCallback(BoostType.TWIN_BOOST, UpdateUsedGauge);
            p.BoostSystem.SetFailedToUseCallback(BoostType.TWIN_BOOST, FailedToUseTwinBoost);
        }

        return true;
    }

    /// <summary>Places the marker over the window [min, max] (fractions of the background's width).</summary>
    public void SetTwinPoint(float min, float max)
    {
        if (TwinPoint is null || NitroBG is null) return;
        float w = NitroBG.Width, px = NitroBG.Pivot.X;
        // Subtracting w * px measures from the background's pivot instead of its left edge: with w
        // = 200, px = 0.5 and a window of 0.2 to 0.4, the centre is 60 - 100 = -40 and the width
        // 40.
        TwinPoint.AnchoredPosition = new Vector2((min + max) / 2f * w - w * px, TwinPoint.AnchoredPosition.Y);
        TwinPoint.SizeDelta = new Vector2((max - min) * w, TwinPoint.SizeDelta.Y);
    }

    public void EnableTwinPoint(bool isEnable)
    {
        _isActiveTwinPoint = isEnable;
        TwinPoint?.SceneObject.SetActive(isEnable);
    }

    /// <summary>The fraction of the running boost still left.</summary>
    public void UpdateUsedGauge(float gauge)
    {
        // Both boosts report here, so both sliders take the value; ReceiveVehicleEvent decides
        // which one is seen.
        if (NitroGauge is not null) NitroGauge.Value = gauge;
        if (TwinGauge is not null) TwinGauge.Value = gauge;
        // The gauge falls as the boost runs, so only the lower limit ends the window; a value
        // equal to it keeps the marker.
        if (_isActiveTwinPoint && gauge < _twinAvailableMinNitroGauge) EnableTwinPoint(false);
        // The root follows the gauge alone: the first value above 0 shows it, and 0 hides it.
        NitroGaugeRoot?.SetActive(gauge > 0f);
    }

    public void FailedToUseTwinBoost() => EnableTwinPoint(false);

    public void ReceiveVehicleEvent(VehicleNotify vehicleNotify)
    {
        if (vehicleNotify.Vehicle is not { IsMe: true } || !RaceManager.IsIngame) return;
        switch (vehicleNotify.Event.Type)
        {
            case VehicleEvent.eType.NITRO_BOOST_ON:
                EnableTwinPoint(true);
                NitroGauge?.SceneObject.SetActive(true);
                TwinGauge?.SceneObject.SetActive(false);
                break;
            case VehicleEvent.eType.TWIN_BOOST_ON:
                EnableTwinPoint(false);
                NitroGauge?.SceneObject.SetActive(false);
                TwinGauge?.SceneObject.SetActive(true);
                break;
        }
    }
}
