namespace Engine;

/// <summary>A symmetric 32 × 32 table saying which layers meet. Every pair meets until told otherwise.</summary>
internal sealed class LayerMatrix
{
    public const int LayerCount = 32;
    private readonly uint[] _rows = new uint[LayerCount];

    public LayerMatrix() => Reset();

    public void Reset() => Array.Fill(_rows, uint.MaxValue);

    public bool Meets(int a, int b) => ((uint)a < LayerCount) && ((uint)b < LayerCount) && (_rows[a] & (1u << b)) != 0;

    public void Set(int a, int b, bool meets)
    {
        Check(a);
        Check(b);
        if (meets)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
    }

    /// <summary>The layers <paramref name="layer"/> meets, as a mask.</summary>
    public int Row(int layer)
    {
        Check(layer);
        return unchecked((int)_rows[layer]);
    }

    /// <summary>Replaces the table with <paramref name="rows"/> (row i = mask of layers that layer i meets), made symmetric.</summary>
    public void SetRows(ReadOnlySpan<int> rows)
    {
        if (rows.Length != LayerCount)
            throw new ArgumentException($"A layer table needs exactly {LayerCount} rows, got {rows.Length}.", nameof(rows));
        for (int a = 0; a < LayerCount; a++) _rows[a] = unchecked((uint)rows[a]);
        // A pair meets only when both rows say so, so a one-sided entry cannot make the table asymmetric.
        for (int a = 0; a < LayerCount; a++)
        for (int b = a + 1; b < LayerCount; b++)
        {
            bool meets = (_rows[a] & (1u << b)) != 0 && (_rows[b] & (1u << a)) != 0;
            if (meets) { _rows[a] |= 1u << b; _rows[b] |= 1u << a; }
            else { _rows[a] &= ~(1u << b); _rows[b] &= ~(1u << a); }
        }
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }
}
