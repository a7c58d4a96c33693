namespace Engine.Raylib;

/// <summary>
/// When the C library's heap gives its free room back (<see cref="NativeHeap.Trim"/>): once a batch of GPU copies
/// has been freed (a race's or a lobby build's meshes, textures and render targets, which the software GL driver and
/// the mesh copies keep on that heap) and a frame frees none. The heap keeps freed room for the next allocations, and
/// what a race frees is scattered between what lives on, so without a trim the resident set grows race after race.
/// </summary>
internal sealed class HeapTrimRule
{
    /// <summary>Copies freed since the last trim before one is worth it.</summary>
    public const int MinFreed = 16;

    private int _freed;

    /// <summary>A frame's freed copies; true when the heap should be trimmed now (the batch is over).</summary>
    public bool Frame(int freed)
    {
        if (freed > 0)
        {
            _freed += freed;
            return false;
        }
        if (_freed < MinFreed) return false;
        _freed = 0;
        return true;
    }
}
