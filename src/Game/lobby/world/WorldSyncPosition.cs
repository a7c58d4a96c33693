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

    private static readonly Stack<WorldSyncPosition> Pool = new();

    static WorldSyncPosition() => Engine.StaticServices.Register(Clear);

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
            lock (Pool) return Pool.Count;
        }
    }

    public static void Preload()
    {
        lock (Pool) Fill();
    }

    public static WorldSyncPosition Get()
    {
        lock (Pool)
        {
            if (Pool.Count == 0) Fill();
            return Pool.Pop();
        }
    }

    public static void Return(WorldSyncPosition entry)
    {
        entry.Timestamp = 0f;
        entry.Position = entry.velocity = entry.angularVelocity = Vector3.Zero;
        entry.Rotation = Quaternion.Identity;
        entry.key = 0;
        lock (Pool) Pool.Push(entry);
    }

    public static void Clear()
    {
        lock (Pool) Pool.Clear();
    }

    private static void Fill()
    {
        for (int i = 0; i < PoolStep; i++) Pool.Push(new WorldSyncPosition());
    }
}
