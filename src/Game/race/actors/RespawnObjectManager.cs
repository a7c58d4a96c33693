using System.Numerics;
using Engine;
using Game.Race.Cameras;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// The pool of respawn props: two preloaded at set-up, taken oldest first at a respawn, one more loaded when all are
/// playing (the pool then keeps it for good), and given back when their animation ends. The local player's
/// respawn shows the helicopter and runs the race camera's restart effect; another racer's shows neither. A prop the
/// factory cannot build is skipped and the respawn goes on without it. Main thread; owned by
/// <see cref="InGameMiscellaneousManager"/>.
/// </summary>
public sealed class RespawnObjectManager
{
    /// <summary>Props made at set-up.</summary>
    public const int PreloadCount = 2;

    private readonly Transform _root;
    private readonly Func<Task<RespawnObject?>> _create;
    private readonly Action<Action<RespawnObject?>> _load;
    private readonly Queue<RespawnObject> _respawnObjectPool = new(PreparedSlots);
    private readonly List<RespawnObject> _respawnActivateObjectList = new(PreparedSlots);

    // Room for the props of a full grid respawning at once, so the lists do not grow mid-race.
    private const int PreparedSlots = 32;

    /// <param name="root">The parent of every prop.</param>
    /// <param name="create">The awaitable factory of the preloads; <see cref="Factory.CreateRestartAct()"/> when none.</param>
    /// <param name="load">The callback factory of a spawn with an empty pool; <see cref="Factory.CreateRestartAct(Action{RespawnObject})"/> when none.</param>
    public RespawnObjectManager(Transform root, Func<Task<RespawnObject?>>? create = null, Action<Action<RespawnObject?>>? load = null)
    {
        _root = root;
        _create = create ?? Factory.CreateRestartAct;
        _load = load ?? Factory.CreateRestartAct;
    }

    public int PoolCount => _respawnObjectPool.Count;

    public IReadOnlyList<RespawnObject> Active => _respawnActivateObjectList;

    /// <summary>Every prop made so far (pooled, playing or waiting for its load).</summary>
    public int Created { get; private set; }

    /// <summary>Preloads <see cref="PreloadCount"/> props, one after the other; a failed load is skipped.</summary>
    public async Task Initialize()
    {
        // A respawn waits the restart delay: its box is made here, not at the player's first respawn mid-race.
        (_waitBox, _waitBoxed) = (ServerSyncRespawn.RestartDelayTime, ServerSyncRespawn.RestartDelayTime);
        for (int i = 0; i < PreloadCount; i++)
        {
            var o = await _create();
            if (o is null) continue;
            Adopt(o);
            o.End();
            _respawnObjectPool.Enqueue(o);
        }
    }

    /// <summary>Shows a prop at <paramref name="pos"/>, its front against <paramref name="forward"/>, for <paramref name="waitTime"/> seconds.</summary>
    public void SpawnObjectRestartDir(ActorUser actor, Vector3 pos, Vector3 forward, float waitTime)
    {
        if (_respawnObjectPool.TryDequeue(out var pooled))
        {
            SetUp(pooled, actor, pos, forward, waitTime);
            return;
        }
        Load(actor, pos, forward, waitTime);
    }

    // Apart, so that the arrival's closure is made only when the pool is empty.
    private void Load(ActorUser actor, Vector3 pos, Vector3 forward, float waitTime) =>
        _load(o =>
        {
            if (o is null) return;
            Adopt(o);
            SetUp(o, actor, pos, forward, waitTime);
        });

    private void Adopt(RespawnObject o)
    {
        o.Root.Transform.SetParent(_root, keepWorld: false);
        o.Root.Transform.LocalScale = Vector3.One;
        // The race camera rides the prop's camera point through the player's respawn: its child list is made here.
        o.camAnim?.Transform.ReserveChildren(o.camAnim.Transform.ChildCount + 1);
        Created++;
    }

    private void SetUp(RespawnObject o, ActorUser actor, Vector3 pos, Vector3 forward, float waitTime)
    {
        _respawnActivateObjectList.Add(o);
        o.isPlaying = true;
        var t = o.Root.Transform;
        t.Position = pos;
        if (forward.LengthSquared() > 1e-10f) t.LookAt(pos - 10f * forward);
        o.Root.SetActive(true);
        o.helicopter?.SetActive(actor.IsMe);
        o.Animation?.Play();
        o.CameraAnimation?.Play();
        if (actor.IsMe && RaceStorage.MainCamera is RaceCamera camera && EngineObject.Exists(camera))
        {
            // The restart shot's arguments are kept and refilled (the effect reads them at once), the wait boxed again
            // only when it changed: the player's respawn in a race frame makes nothing.
            if (_waitBox is null || _waitBoxed != waitTime) (_waitBox, _waitBoxed) = (waitTime, waitTime);
            _restartArgs[0] = o;
            _restartArgs[1] = _waitBox;
            camera.ExecuteCameraEffect(RaceCamera.EffectType.Restart, _restartArgs!);
            _restartArgs[0] = null;
        }
    }

    private readonly object?[] _restartArgs = new object?[2];
    private object? _waitBox;
    private float _waitBoxed;

    /// <summary>Props whose animation has ended go back to the pool; a prop without an animation stays active.</summary>
    public void Update()
    {
        var list = _respawnActivateObjectList;
        if (list.Count == 0) return;
        // Those still playing close up in their order (a removal by value would make the list's comparer at the first).
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            var anim = o.Animation;
            if (anim is null || anim.IsPlaying)
            {
                list[kept++] = o;
                continue;
            }
            o.End();
            _respawnObjectPool.Enqueue(o);
        }
        if (kept < list.Count) list.RemoveRange(kept, list.Count - kept);
    }
}
