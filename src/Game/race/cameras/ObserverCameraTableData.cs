using System.Numerics;
using Engine;
using static Game.Race.Cameras.ObserverCameraScriptableDataTable;

namespace Game.Race.Cameras;

/// <summary>One spectator camera mode: its number, name, field of view, the race camera point that films it and the
/// point's install, look, follow, tracking and animation settings.</summary>
public sealed class ObserverCameraTableData
{
    public byte SerialNo;
    public bool UnUsed;
    public string CameraName = string.Empty;
    public float BaseFov = 60f;
    public RaceCamera.PointType CameraPointType = RaceCamera.PointType.ObserverCameraOnly;
    public CamInstallData CameraInstallData = new();
    public CamLookData CameraLookTargetData = new();
    public CamFollowingData CameraFollowCamPosData = new();
    public CamTrackingData CameraTrackingTargetData = new();
    public CamAnimData CameraAnimData = new();

    /// <summary>Gives a row read without some parts empty parts, so the points never meet a missing record.</summary>
    internal void FillMissing()
    {
        CameraName ??= string.Empty;
        CameraInstallData ??= new CamInstallData();
        CameraInstallData.CamInstallObjectName ??= string.Empty;
        CameraLookTargetData ??= new CamLookData();
        CameraLookTargetData.LookTargetObjectName ??= string.Empty;
        CameraFollowCamPosData ??= new CamFollowingData();
        CameraTrackingTargetData ??= new CamTrackingData();
        CameraAnimData ??= new CamAnimData();
        CameraAnimData.AnimClip ??= string.Empty;
    }
}

/// <summary>Where a spectator camera is installed.</summary>
public sealed class CamInstallData
{
    public FindObjectAttachType AttachObjectType;
    public string CamInstallObjectName = string.Empty;
    public Vector3 CamInstallOffsetPos;
    public uint CamWayPointFromInstallCondition;
    public uint NextInstallCamCondition;
    public CameraInstallBasePointOnTrack CameraInstallBasePointOnTrack;
}

/// <summary>What a spectator camera looks at.</summary>
public sealed class CamLookData
{
    public CamLookType CameraLookType;
    public FindObjectAttachType TargetObjectAttachType;
    public string LookTargetObjectName = string.Empty;
    public Vector3 LookTargetValue;
}

/// <summary>How a spectator camera's position follows its target.</summary>
public sealed class CamFollowingData
{
    public FollowingDirectionType FollowingDirectionType;
    public float DynamicValue;

    public void Clear()
    {
        FollowingDirectionType = FollowingDirectionType.None;
        DynamicValue = 0f;
    }
}

/// <summary>How a spectator camera tracks its target, field-of-view changes included (x start, y end, z seconds).</summary>
public sealed class CamTrackingData
{
    public CameraTrackingType TrackingType;
    public TrackingValueApplyCamera TrackingValueApplyCamera;
    public CameraTrackingSubType TrackingSubType;
    public DynamicConditionType DynamicConditionType;
    public float CameraMovingDynamicValue;
    public bool UseFovValueChanges;
    public KeyframeCurve? CameraFovChangeCurve;
    public Vector3 FovDynamicValues;

    /// <summary>Every field but the curve back to zero or none.</summary>
    public void Clear()
    {
        TrackingType = CameraTrackingType.None;
        TrackingValueApplyCamera = TrackingValueApplyCamera.Root;
        TrackingSubType = CameraTrackingSubType.None;
        DynamicConditionType = DynamicConditionType.None;
        CameraMovingDynamicValue = 0f;
        UseFovValueChanges = false;
        FovDynamicValues = Vector3.Zero;
    }
}

/// <summary>The clip that moves a spectator camera, and how it runs.</summary>
public sealed class CamAnimData
{
    public AnimationProgressingType AnimationProgressingType;
    public string AnimClip = string.Empty;
    public uint AnimProcessingValue;
}
