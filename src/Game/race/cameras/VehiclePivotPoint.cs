using System.Numerics;
using Engine;
using Game.Core;
using static Game.Race.Cameras.ObserverCameraScriptableDataTable;

namespace Game.Race.Cameras;

/// <summary>
/// A spectator rig fixed to the followed car: the custom root sits on the car's following point at the mode's
/// offset; the mode turns it by fixed angles or lets the tracking camera look at an object on the car.
/// </summary>
public sealed class VehiclePivotPoint(RaceCamera raceCamera) : ObserverBaseCameraPoint(raceCamera)
{
    public override RaceCamera.PointType GetPointType() => RaceCamera.PointType.VehiclePivot;

    public override bool InstallCamera()
    {
        if (!base.InstallCamera()) return false;
        var row = _observerCameraTableData!;
        var root = _camCustomRoot!;
        if (FollowingPoint() is { } follow) root.SetParent(follow, keepWorld: false);
        root.SetLocalPositionAndRotation(row.CameraInstallData.CamInstallOffsetPos, Quaternion.Identity);
        switch (row.CameraLookTargetData.CameraLookType)
        {
            case CamLookType.Rotation:
                var e = root.EulerAngles;
                root.EulerAngles = new Vector3(MathEx.Wrap360(e.X), MathEx.Wrap360(e.Y), MathEx.Wrap360(e.Z)) + row.CameraLookTargetData.LookTargetValue;
                break;
            case CamLookType.LookTarget:
                var look = Manager.GetLookTarget();
                var name = row.CameraLookTargetData.LookTargetObjectName;
                var parent = Manager.FindInstallTargetObject(FindObjectAttachType.PlayerVehicle, name, out var found) && found is not null
                    ? found.Transform
                    : _raceCamera.TargetVehicle!.Transform;
                look.SetParent(parent, keepWorld: false);
                look.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                Tracking();
                break;
        }
        return true;
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (_observerCameraTableData is { CameraTrackingTargetData.TrackingType: not CameraTrackingType.None }) Tracking();
    }

    /// <summary>The tracking camera looks at the look target shifted by the mode's value in the target's own axes.</summary>
    private void Tracking()
    {
        var look = Manager.GetLookTarget();
        var v = _observerCameraTableData!.CameraLookTargetData.LookTargetValue;
        var point = look.Position + v.X * look.Right + v.Y * look.Up + v.Z * look.Forward;
        LookAt(GetTrackingCamera(), point);
    }
}
