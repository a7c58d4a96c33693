using System.Text.Json;
using Engine;
using Game.DataTables;

namespace Game.Race.Items;

/// <summary>The trap kinds' records, indexed by <c>TrackItemTrapType</c>; each bound to its trap table row by <see cref="Initialize"/>.</summary>
public sealed class TrackItemTrapDataContainer
{
    public const string DATA_NAME = "TrackItemTrapData";

    public List<TrapData> TrapDataList = [];

    /// <summary>Binds entry i to trap row i; an entry without a row (or with another kind of row) gets none.</summary>
    public void Initialize(DataTableManager? tables = null)
    {
        var t = tables ?? DataTableManager.Instance;
        for (int i = 0; i < TrapDataList.Count; i++)
        {
            if (TrapDataList[i] is not { } trap) continue;
            trap.Table = t.GetDataTableOrNull<TrackItemTrapDataTable>(i);
        }
    }

    public TrapData? Get(Protocol.Enums.TrackItemTrapType type) => (int)type < TrapDataList.Count ? TrapDataList[(int)type] : null;

    public static TrackItemTrapDataContainer? Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            var c = JsonSerializer.Deserialize<TrackItemTrapDataContainer>(json, TrackItemDataContainer.JsonOptions);
            if (c is not null) c.TrapDataList ??= [];
            return c;
        }
        catch (JsonException e)
        {
            Log.Error($"[TrackItemTrapDataContainer] the asset could not be read: {e.Message}");
            return null;
        }
    }
}
