namespace Engine;

/// <summary>Which per-frame list a component sits in.</summary>
internal enum HookListKind
{
    FixedStep,
    Frame,
    LateFrame,
    Registry,
}

/// <summary>
/// Ordered list of components for one dispatch phase. Removal leaves a hole (so a dispatch in progress is never
/// disturbed and nothing is copied per frame); holes are squeezed out, keeping order, when no dispatch is running.
/// Each component remembers its slot, so removal is O(1). A dispatch walks the array it began with: when the list
/// grows meanwhile, removals clear the slot in that array too.
/// </summary>
internal sealed class HookList
{
    private readonly HookListKind _kind;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;
    // Arrays given to dispatches still running when the list grew.
    private readonly List<Component?[]> _retired = new();

    public HookList(HookListKind kind) => _kind = kind;

    /// <summary>The slot whose hook a dispatch is running (for the report when it throws).</summary>
    public int Cursor;

    /// <summary>Slots in use, holes included. Read it once before a dispatch loop.</summary>
    public int Count => _count;

    /// <summary>Live entries.</summary>
    public int LiveCount => _count - _holes;

    /// <summary>Entry at <paramref name="index"/> (null for a hole). Always read through here: the array may grow.</summary>
    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot >= 0) return;
        if (_iterating == 0 && _holes > 0 && _count == _items.Length) Compact();
        if (_count == _items.Length)
        {
            if (_iterating > 0) _retired.Add(_items);
            var grown = new Component?[_items.Length * 2];
            Array.Copy(_items, grown, _count);
            _items = grown;
        }
        slot = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref SlotOf(c);
        if (slot < 0) return;
        _items[slot] = null;
        for (int i = 0; i < _retired.Count; i++)
            if (slot < _retired[i].Length) _retired[i][slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>
    /// Marks the start of a dispatch and gives the entries it walks (holes are null; removals during the dispatch
    /// show in it); compaction waits until the outermost one ends.
    /// </summary>
    public ReadOnlySpan<Component?> BeginIterate()
    {
        _iterating++;
        return new ReadOnlySpan<Component?>(_items, 0, _count);
    }

    public void EndIterate()
    {
        if (--_iterating > 0) return;
        _retired.Clear();
        if (_holes > 0 && _holes * 4 >= _count) Compact();
    }

    /// <summary>Squeezes holes out, keeping order and updating each component's slot.</summary>
    public void Compact()
    {
        if (_iterating > 0 || _holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            if (w != r)
            {
                _items[w] = c;
                SlotOf(c) = w;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private ref int SlotOf(Component c)
    {
        switch (_kind)
        {
            case HookListKind.FixedStep: return ref c.FixedSlot;
            case HookListKind.Frame: return ref c.FrameSlot;
            case HookListKind.LateFrame: return ref c.LateSlot;
            default: return ref c.RegistrySlot;
        }
    }
}
