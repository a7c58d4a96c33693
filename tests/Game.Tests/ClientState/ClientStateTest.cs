using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Enums;

namespace Game.Tests.ClientState;

/// <summary>
/// Base of the client state tests: a fresh process state with the game's templates registered as the start-up registers
/// them, a dispatcher that the models register with, the requests they send, a log and a few table helpers.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class ClientStateTest : IDisposable
{
    protected readonly ResponseWrapper Wrapper = new();
    protected readonly List<IPacket> Sent = [];
    protected readonly MemoryLogSink LogSink = new();

    protected ClientStateTest()
    {
        // The runtime the reports are heard on and the stand-ins are set on (a test steps it).
        Runtime = EngineRuntime.CreateHeadless();
        Game.App.GameTemplates.RegisterAll();
        Log.SetSinks(LogSink);
        ClientRequest.FallbackWrapper = Wrapper;
        RecordRequests();
    }

    /// <summary>Makes the requests the models send land in <see cref="Sent"/>, on the current runtime (again after a fixture makes its own).</summary>
    protected void RecordRequests() => ClientRequest.Sender.Set((packet, _) =>
    {
        Sent.Add(packet);
        return true;
    });

    protected EngineRuntime Runtime { get; }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        Log.SetSinks(new ConsoleLogSink());
        GC.SuppressFinalize(this);
    }

    /// <summary>Hands a message to the dispatcher's handler of its code, as the networking library does.</summary>
    protected void Deliver(IPacket packet)
    {
        var row = ResponseWrapper.Rows.First(r => r.Code == packet.GetPacketID() && r.MessageType == packet.GetType());
        row.Bind(Wrapper)!.Execute(packet);
    }

    protected static TList Table<TList>(string name, params (int Serial, DataTableBase Row)[] rows)
        where TList : DataTableListBase, new()
    {
        var list = new TList();
        foreach (var (serial, row) in rows) list.AddRow(serial, row);
        DataTableManager.Instance.AddDataTable(name, list);
        return list;
    }

    protected static ItemDataTable Item(int serial, ItemType type, ItemStockType stock = ItemStockType.Stock, int typeId = 0) =>
        new() { SerialNo = serial, ItemType = type, StockType = stock, ItemTypeId = typeId };

    /// <summary>An item table of the given rows.</summary>
    protected static void Items(params ItemDataTable[] rows) =>
        Table<ItemDataTable_List>(ItemDataTable_List.NAME, rows.Select(r => (r.SerialNo, (DataTableBase)r)).ToArray());
}
