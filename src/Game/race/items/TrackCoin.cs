using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// A time-attack coin: the player's vehicle touching it counts a coin, reports it to the battle server, plays the
/// pick-up effect travelling with the vehicle and brings the coin back after the constant
/// <c>TimeAttackGoldRespawnTime</c>. Its pick-up collider lies under the coin model, so a taken coin cannot be taken
/// again before it returns. Main thread; the waits run on scaled game time.
/// </summary>
public sealed class TrackCoin : Component
{
    public SceneObject? _coin;
    public SceneObject? _fxGet;

    private ActorVehicle? _actor;
    private int _index;
    private float _respawnTime;
    private float _fxDuration;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    // The game times the latest pick-up's effect ends and the coin returns (NaN when none waits): the waits are frame
    // timers (a coin is taken many times a race), and a wait that ends before the latest due time does nothing.
    private double _fxDue = double.NaN, _respawnDue = double.NaN;
    private static readonly Action<object?> FxEnded = static o => ((TrackCoin)o!).EndFx();
    private static readonly Action<object?> RespawnDue = static o => ((TrackCoin)o!).Respawn();

    public int Index => _index;
    public bool IsPresent => _coin is null || _coin.ActiveSelf;
    public ActorVehicle? LastActor => _actor;

    public override void OnStart()
    {
        if (_fxGet is null) return;
        _localPosition = _fxGet.Transform.LocalPosition;
        _localRotation = _fxGet.Transform.LocalRotation;
    }

    public void Initialize(int index)
    {
        _index = index;
        _respawnTime = (float)ConstantManager.Instance.GetConstant(ConstantType.TimeAttackGoldRespawnTime);
        _fxDuration = _fxGet?.GetComponentInChildren<ParticleSystem>(true)?.Duration ?? 0f;
        if (_fxGet is not null)
        {
            _localPosition = _fxGet.Transform.LocalPosition;
            _localRotation = _fxGet.Transform.LocalRotation;
        }
    }

    /// <summary>The vehicle collected the coin (nothing for a finished vehicle).</summary>
    public void Gain(ActorVehicle actor)
    {
        _actor = actor;
        if (actor.GetActorState(ActorState.FINISH)) return;
        ShowFx();
        StartRespawnTimer();
        TrackItemManager.GetInstance?.AddCoinCount();
        if (!RaceBattleLink.CanSend) return;
        var touch = RaceBattleLink.Message<NotificationCoinCollision>();
        touch.ItemID = _index;
        RaceBattleLink.Send(touch, false);
    }

    private void ShowFx()
    {
        _coin?.SetActive(false);
        var fx = _fxGet;
        if (fx is null || _actor is null) return;
        fx.Transform.SetParent(Transform, keepWorld: false);
        fx.Transform.LocalPosition = _localPosition;
        fx.Transform.LocalRotation = _localRotation;
        var pivot = _actor.TransformContainer?.GetTransform(TransformContainer.PositionType.VEHICLE_PIVOT) ?? _actor.Transform;
        fx.Transform.SetParent(pivot, keepWorld: true);
        fx.SetActive(true);
        _fxDue = Time.TimeSinceStartPrecise + Math.Max(0f, float.IsNaN(_fxDuration) ? 0f : _fxDuration);
        Tasks.After(_fxDuration, FxEnded, this);
    }

    private void EndFx()
    {
        if (!(Time.TimeSinceStartPrecise >= _fxDue)) return;
        _fxDue = double.NaN;
        var fx = _fxGet;
        if (!EngineObject.Exists(fx)) return;
        fx!.Transform.SetParent(EngineObject.Exists(this) ? Transform : null, keepWorld: true);
        fx.SetActive(false);
    }

    private void StartRespawnTimer()
    {
        _respawnDue = Time.TimeSinceStartPrecise + Math.Max(0f, float.IsNaN(_respawnTime) ? 0f : _respawnTime);
        Tasks.After(_respawnTime, RespawnDue, this);
    }

    private void Respawn()
    {
        if (!EngineObject.Exists(this) || !(Time.TimeSinceStartPrecise >= _respawnDue)) return;
        _respawnDue = double.NaN;
        if (EngineObject.Exists(_coin)) _coin!.SetActive(true);
    }

    public override void OnDestroyed() => _respawnDue = double.NaN;
}
