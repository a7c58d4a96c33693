namespace Engine;

/// <summary>
/// The started voices of <see cref="NullAudioOutput"/>, oldest first, in a ring of fixed capacity: a voice added to
/// a full ring pushes the oldest out (handed back to the caller). Allocates only when its capacity changes.
/// </summary>
internal sealed class VoiceHistory : IReadOnlyList<NullAudioOutput.Voice>
{
    public const int DefaultCapacity = 1024;

    private NullAudioOutput.Voice[] _ring = new NullAudioOutput.Voice[DefaultCapacity];
    private int _start;
    private int _count;

    public int Capacity => _ring.Length;

    public int Count => _count;

    public NullAudioOutput.Voice this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _ring[(_start + index) % _ring.Length];
        }
    }

    /// <summary>Adds <paramref name="voice"/> as the newest; answers the voice it pushed out, if any.</summary>
    public NullAudioOutput.Voice? Add(NullAudioOutput.Voice voice)
    {
        if (_ring.Length == 0) return null;
        NullAudioOutput.Voice? dropped = null;
        if (_count == _ring.Length)
        {
            dropped = _ring[_start];
            dropped.InHistory = false;
            _ring[_start] = voice;
            _start = (_start + 1) % _ring.Length;
        }
        else
        {
            _ring[(_start + _count) % _ring.Length] = voice;
            _count++;
        }
        voice.InHistory = true;
        return dropped;
    }

    /// <summary>Keeps the newest <paramref name="capacity"/> voices; answers those that left.</summary>
    public List<NullAudioOutput.Voice> Resize(int capacity)
    {
        var dropped = new List<NullAudioOutput.Voice>();
        if (capacity == _ring.Length) return dropped;
        int keep = Math.Min(_count, capacity);
        var next = new NullAudioOutput.Voice[capacity];
        for (int i = 0; i < _count; i++)
        {
            var v = this[i];
            if (i < _count - keep)
            {
                v.InHistory = false;
                dropped.Add(v);
            }
            else next[i - (_count - keep)] = v;
        }
        _ring = next;
        _start = 0;
        _count = keep;
        return dropped;
    }

    public IEnumerator<NullAudioOutput.Voice> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
