using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.ClientState;
using Game.Core;

namespace Bench;

/// <summary>
/// Posting a lobby event with 1 to 6 values, as the pages do every frame while a camera auto-rotates: the values
/// array, their sorting by kind into a new event and the bus's delivery to the lobby HUD (a badge refresh, whose
/// handler reads nothing, so the figure is the post itself).
/// </summary>
[MemoryDiagnoser]
public class LobbyNotifyBenchmarks
{
    private EngineRuntime _runtime = null!;

    [Params(1, 2, 3, 4, 5, 6)]
    public int Values { get; set; }

    [GlobalSetup]
    public void Setup() => _runtime = LobbyShellBenchmarks.Build();

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "SendNotify with N values")]
    public void SendNotify()
    {
        const LobbyEvent.EventType type = LobbyEvent.EventType.NotifyBadge;
        switch (Values)
        {
            case 1: LobbyNotify.SendNotify(type, 1f); break;
            case 2: LobbyNotify.SendNotify(type, 1f, 2f); break;
            case 3: LobbyNotify.SendNotify(type, 1f, 2f, Vector3.One); break;
            case 4: LobbyNotify.SendNotify(type, 1f, 2f, Vector3.One, LobbyPageType.Garage); break;
            case 5: LobbyNotify.SendNotify(type, 1f, 2f, Vector3.One, LobbyPageType.Garage, true); break;
            default: LobbyNotify.SendNotify(type, 1f, 2f, Vector3.One, LobbyPageType.Garage, true, 3); break;
        }
    }
}
