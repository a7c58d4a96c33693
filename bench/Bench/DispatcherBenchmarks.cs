using BenchmarkDotNet.Attributes;
using Game.ClientState;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;

namespace Bench;

/// <summary>
/// The dispatcher on its hottest paths: the battle server's position list of 8 racers from its body bytes through
/// the bound handler (only the message itself may allocate), and one register-and-invoke round of the answer
/// registry with a cached callback (nothing may allocate).
/// </summary>
[MemoryDiagnoser]
public class DispatcherBenchmarks
{
    private readonly ResponseWrapper _wrapper = new();
    private readonly OnResponseParamCall _callback;
    private readonly object _answer = new ResponseShop();
    private IMessageHandler _positionHandler = null!;
    private byte[] _positionBody = null!;
    private int _calls;

    public DispatcherBenchmarks() => _callback = _ => _calls++;

    [GlobalSetup]
    public void Setup()
    {
        var relay = new NotifyPositionList { Positions = Enumerable.Range(0, 8).Select(CodecBenchmarks.Pose).ToList() };
        for (var i = 0; i < 8; i++) relay.TimeInfo[(byte)i] = Tuple.Create(12.5f - i * 0.01f, 0f);
        _positionBody = PacketSerializer.Serialize(relay);
        _positionHandler = ResponseWrapper.Rows.First(r => r.Code == relay.GetPacketID()).Bind(_wrapper)!;
    }

    [Benchmark]
    public void PositionListFromBytesToHandler() => _positionHandler.Execute(PacketSerializer.Deserialize<NotifyPositionList>(_positionBody)!);

    [Benchmark]
    public int RegisterAndInvoke()
    {
        _wrapper.RegisterResponseCallBack(6008, _callback, null);
        _wrapper.InvokeResponssSuccessCallBack(6008, _answer, true);
        return _calls;
    }
}
