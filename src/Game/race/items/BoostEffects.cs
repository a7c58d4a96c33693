/*
 * Holds compile-time constants only, with no state or calls: effect ids typed for the vehicle
 * effect controller, and integer bits for the spoiler.
 */
using Game.Race.Presentation;

namespace Game.Race.Items;

/// <summary>The vehicle effects and spoiler bits of the boost kinds.</summary>
public static class BoostEffects
{
    /// <summary>
    /// Casts from raw numbers compile even when the enum has no such member, so renumbering FXType
    /// silently changes these, while Drift and DriftCharging follow their named members.
    /// </summary>
    public const VehicleFXController.FXType StartBoost = (VehicleFXController.FXType)9;
    public const VehicleFXController.FXType DriftBoost = (VehicleFXController.FXType)10;
    public const VehicleFXController.FXType TurboBoost = (VehicleFXController.FXType)11;
    public const VehicleFXController.FXType NitroBoost = (VehicleFXController.FXType)12;
    public const VehicleFXController.FXType TwinBoost = (VehicleFXController.FXType)13;
    public const VehicleFXController.FXType TriggerBoost = (VehicleFXController.FXType)14;
    public const VehicleFXController.FXType HyperBoost = (VehicleFXController.FXType)15;
    public const VehicleFXController.FXType Drift = VehicleFXController.FXType.Drift;
    public const VehicleFXController.FXType DriftCharging = VehicleFXController.FXType.Drift_Charging;

    /// <summary>
    /// Each spoiler value is a distinct power of two, so several fit in one int: SpoilerStart |
    /// SpoilerDrift is 5.
    /// </summary>
    public const int SpoilerStart = 1;
    public const int SpoilerTurbo = 2;
    public const int SpoilerDrift = 4;
    public const int SpoilerNitro = 8;
    public const int SpoilerTwin = 16;
    public const int SpoilerHyper = 32;
    public const int SpoilerTrigger = 64;
    public const int SpoilerTrackItem = 128;
}
