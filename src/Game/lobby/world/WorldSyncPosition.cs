using System.Numerics;

namespace Game.Lobby.World;

/// <summary>
/// One received position sample of a remote lobby car, with its send time in the sender's time base. Entries come
/// from a shared pool (filled when the world starts, emptied when it ends) and go back once played.
/// </summary>
public sealed class WorldSyncPosition
{
    /// <summary>Entries made at once when the pool is empty.</summary>
    public const int PoolStep = 10;

    private sealed class State
    {
        // Locked by each use: entries may be taken and given back from any thread.
        public readonly Stack<WorldSyncPosition> Pool = new();
    }

    // This runtime's pool.
    private static Stack<WorldSyncPosition> Pool => Engine.RuntimeServices.Of<State>().Pool;

    public float Timestamp;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public byte key;

    /// <summary>Free entries in the pool.</summary>
    public static int PoolCount
    {
        get
        {
            var pool = Pool;
            lock (pool) return pool.Count;
        }
    }

    public static void Preload()
    {
        var pool = Pool;
        lock (pool) Fill(pool);
    }

    public static WorldSyncPosition Get()
    {
        var pool = Pool;
        lock (pool)
        {
            if (pool.Count == 0) Fill(pool);
            return pool.Pop();
        }
    }

    public static void Return(WorldSyncPosition entry)
    {
        entry.Timestamp = 0f;
        entry.Position = entry.velocity = entry.angularVelocity = Vector3.Zero;
        entry.Rotation = Quaternion.Identity;
        entry.key = 0;
        var pool = Pool;
        lock (pool) pool.Push(entry);
    }

    public static void Clear()
    {
        var pool = Pool;
        lock (pool) pool.Clear();
    }

    private static void Fill(Stack<WorldSyncPosition> pool)
    {
        for (int i = 0; i < PoolStep; i++) pool.Push(new WorldSyncPosition());
    }
}
