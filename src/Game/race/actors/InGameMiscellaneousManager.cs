using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Race.Actors;

/// <summary>
/// The race scene's home of in-race props (the respawn props): a "Miscellaneous" root at the origin and the respawn
/// pool. <see cref="Initialize"/> is awaited by the race set-up; the respawn state calls
/// <see cref="SpawnObjectRestartDir"/>. Main thread; lives as long as the race scene.
/// </summary>
public sealed class InGameMiscellaneousManager : MonoSingleton<InGameMiscellaneousManager>
{
    private SceneObject? _miscellaneousRoot;
    private RespawnObjectManager? _respawnObjectManager;

    public RespawnObjectManager? Respawns => _respawnObjectManager;

    /// <summary>Makes the root and the respawn pool and preloads its props; a second call does nothing.</summary>
    public Task Initialize() => Initialize(null, null);

    /// <summary>As <see cref="Initialize()"/> with other prop factories (tests).</summary>
    public async Task Initialize(Func<Task<RespawnObject?>>? create, Action<Action<RespawnObject?>>? load)
    {
        if (_respawnObjectManager is not null) return;
        _miscellaneousRoot = new SceneObject("Miscellaneous");
        _miscellaneousRoot.Transform.Position = Vector3.Zero;
        _miscellaneousRoot.Transform.LocalScale = Vector3.One;
        _respawnObjectManager = new RespawnObjectManager(_miscellaneousRoot.Transform, create, load);
        await _respawnObjectManager.Initialize();
    }

    /// <summary>Shows a respawn prop for <paramref name="actor"/>; nothing before <see cref="Initialize()"/>.</summary>
    public void SpawnObjectRestartDir(ActorUser actor, Vector3 pos, Vector3 forward, float waitTime) =>
        _respawnObjectManager?.SpawnObjectRestartDir(actor, pos, forward, waitTime);

    public override void OnFrame() => _respawnObjectManager?.Update();

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_miscellaneousRoot is not null && EngineObject.Exists(_miscellaneousRoot)) EngineObject.Destroy(_miscellaneousRoot);
        _miscellaneousRoot = null;
        _respawnObjectManager = null;
    }
}
