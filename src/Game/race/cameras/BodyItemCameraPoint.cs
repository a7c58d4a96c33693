/*
 * Plays the clips named by an effect row or a plain string through the base class's queue, and can
 * be handed a second, event row while it runs. Execute clears both rows, and the base Execute
 * calls back into SetParamValue to fill the clip names and the lock flag. The event row then
 * decides when the shot exits early and, for the flash type, moves the camera from where it was to
 * the rig in fixed steps.
 */
using System.Numerics;
using Engine;
using Game.Race.Items;

namespace Game.Race.Cameras;

/// <summary>
/// The item and gimmick hit shot: a body shot whose clips and input lock may come in an item effect row, and which
/// takes the flash item's fly-in while it runs. A repeat request without parameters while it runs is ignored.
/// </summary>
public sealed class BodyItemCameraPoint(RaceCamera raceCamera, Action<bool>? endCallback)
    : BodyCameraPoint(raceCamera, endCallback), RaceCamera.ITrackItemEffectEvent
{
    private TrackItemEffectData? _effectParams;
    private TrackItemEffectData? _effectEventParams;
    private float _effectElapsedTime;

    public override RaceCamera.PointType GetPointType() => RaceCamera.PointType.BodyItemCamera;

    public override void Execute(object[]? parameters)
    {
        if (parameters is null && _isRunning) return;
        // Cleared before the base call, because that call reaches SetParamValue, which stores the
        // new row.
        _effectParams = null;
        _effectEventParams = null;
        base.Execute(parameters);
    }

    public override void SetParamValue(object? value)
    {
        switch (value)
        {
            case TrackItemEffectData data:
                _effectParams = data;
                _paramNameValues = data.StringValue1 ?? string.Empty;
                // Queues one flag, so just the first clip found gets it: "a/b" with true locks
                // input for a and not for b.
                _paramBoolValues.Enqueue(data.BoolValue1);
                break;
            case string names:
                _paramNameValues = names;
                break;
        }
    }

    public override bool CheckExit() =>
        _effectEventParams is { } e && !_raceCamera.IsPlayCameraEffect((RaceCamera.EffectType)e.IntValue2);

    public void OnTrackItemEffectEvent(TrackItemEffectData data)
    {
        _effectEventParams = data;
        if (data.IntValue1 != TrackItemEffectData.FlashItemType) return;
        var t = _raceCamera.Transform;
        // Detached in place, so the rig's clip no longer carries the camera during the fly-in.
        t.SetParent(null, keepWorld: true);
        _effectElapsedTime = 0f;
        data.Vector3Value1 = t.Position;
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        if (_isRunning && _effectEventParams is { IntValue1: TrackItemEffectData.FlashItemType }) UpdateFlashEffectEvent();
    }

    private void UpdateFlashEffectEvent()
    {
        var e = _effectEventParams!;
        _effectElapsedTime += Time.FixedDeltaTime;
        // The curve value is the share of the remaining gap closed in this step: a steady 0.5
        // covers 50%, then 75%. Without a curve it is 1, which lands on the rig at once.
        float a = e.AnimationCurve?.Evaluate(e.FloatValue4 > 0f ? _effectElapsedTime / e.FloatValue4 : 1f) ?? 1f;
        a = MathEx.Clamp01(a);
        if (_targetPoint is not null)
        {
            var t = _raceCamera.Transform;
            t.SetPositionAndRotation(Vector3.Lerp(t.Position, _targetPoint.Position, a),
                Quaternion.Normalize(Quaternion.Lerp(t.Rotation, _targetPoint.Rotation, a)));
        }
        if (_effectElapsedTime > e.FloatValue4) EndEffectEvent();
    }

    private void EndEffectEvent()
    {
        var e = _effectEventParams;
        _effectEventParams = null;
        if (e is not { IntValue1: TrackItemEffectData.FlashItemType }) return;
        if (_targetPoint is not null) AttachCamera(_targetPoint, keepWorld: false);
        _raceCamera.StopCameraEffect((RaceCamera.EffectType)e.IntValue2);
    }
}
