using Game.Race.Items;

namespace Game.Race.Cameras;

/// <summary>Item and gimmick hits: the item shot on the car body, with the caller's clip names or effect row.</summary>
public sealed class ItemHitEffect(RaceCamera raceCamera) : BaseCameraEffect(raceCamera)
{
    public override RaceCamera.EffectType EffectType => RaceCamera.EffectType.ItemHit;

    public override void Execute(object[]? param)
    {
        base.Execute(param);
        int extra = param?.Length ?? 0;
        var list = new object[2 + extra];
        list[0] = MaxFov();
        list[1] = RaceCamera.EffectType.ItemHit;
        for (int i = 0; i < extra; i++) list[2 + i] = param![i];
        _raceCamera.SetCameraPoint(RaceCamera.PointType.BodyItemCamera, list);
    }

    public override void Stop()
    {
        base.Stop();
        _raceCamera.ExitCameraPoint(RaceCamera.PointType.BodyItemCamera);
    }
}

/// <summary>An item event (the flash fly-in) handed to a running item shot.</summary>
public sealed class ItemEventActionEffect(RaceCamera raceCamera) : BaseCameraEffect(raceCamera)
{
    private TrackItemEffectData? _trackData;

    public override RaceCamera.EffectType EffectType => RaceCamera.EffectType.ItemEventAction;

    public override void Execute(object[]? param)
    {
        _trackData = param is { Length: > 0 } && param[0] is TrackItemEffectData data ? data : null;
        base.Execute(param);
        if (_trackData is not null) _raceCamera.OnTrackItemEffectEvent(RaceCamera.PointType.BodyItemCamera, _trackData);
    }

    public override void Stop()
    {
        base.Stop();
        _raceCamera.ExitCameraPoint(RaceCamera.PointType.BodyItemCamera);
    }
}

/// <summary>The explosion shot on the car body.</summary>
public sealed class ExplosionEffect(RaceCamera raceCamera) : BaseCameraEffect(raceCamera)
{
    public override RaceCamera.EffectType EffectType => RaceCamera.EffectType.Explosion;

    public override void Execute(object[]? param)
    {
        base.Execute(param);
        _raceCamera.SetCameraPoint(RaceCamera.PointType.Body,
            MaxFov(), RaceCamera.EffectType.Explosion, RaceCamera.ANIM_ITEMCAMERA_VEHICLE_EXPLOSION);
    }

    public override void Stop()
    {
        base.Stop();
        _raceCamera.ExitCameraPoint(RaceCamera.PointType.Body);
    }
}

/// <summary>The respawn shot: [respawn object, wait seconds].</summary>
public sealed class RestartEffect(RaceCamera raceCamera) : BaseCameraEffect(raceCamera)
{
    // The point's arguments, refilled at every respawn (the point reads them as it runs): not made at each one.
    private readonly object?[] _point = new object?[3];
    private static readonly object NoWait = 0f;

    public override RaceCamera.EffectType EffectType => RaceCamera.EffectType.Restart;

    public override void Execute(object[]? param)
    {
        base.Execute(param);
        _point[0] = MaxFov();
        _point[1] = param is { Length: > 0 } ? param[0] : null;
        _point[2] = param is { Length: > 1 } && param[1] is not null ? param[1] : NoWait;
        _raceCamera.SetCameraPoint(RaceCamera.PointType.Restart, _point!);
    }
}

/// <summary>A brief stay of the look point; the chase camera carries it out and stops it.</summary>
public sealed class StayEffect(RaceCamera raceCamera) : BaseCameraEffect(raceCamera)
{
    public override RaceCamera.EffectType EffectType => RaceCamera.EffectType.Stay;
}

/// <summary>A jump link's camera clip, only from the chase camera.</summary>
public sealed class JumpTriggerEffect(RaceCamera raceCamera) : BaseCameraEffect(raceCamera)
{
    public override RaceCamera.EffectType EffectType => RaceCamera.EffectType.JumpTrigger;

    public override void Execute(object[]? param)
    {
        base.Execute(param);
        if (_raceCamera.CameraPointType != RaceCamera.PointType.Default) return;
        if (param is not { Length: > 0 } || param[0] is not string names) return;
        _raceCamera.SetCameraPoint(RaceCamera.PointType.Body, MaxFov(), RaceCamera.EffectType.JumpTrigger, names);
    }

    public override void Stop()
    {
        base.Stop();
        _raceCamera.ExitCameraPoint(RaceCamera.PointType.Body);
    }
}
