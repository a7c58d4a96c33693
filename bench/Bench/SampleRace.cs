using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Sample;

namespace Bench;

/// <summary>The shared start of the race benchmarks: a headless runtime with the sample rows, models and track, account 1 owning a test room.</summary>
internal static class SampleRace
{
    public static (EngineRuntime runtime, TrackManager track) Start()
    {
        var runtime = BenchRacers.StartRuntime();
        RaceStorage.TestInfo.IsTest = true;
        return (runtime, TrackGenerator.Load());
    }

    /// <summary>The player and seven rivals of <see cref="BenchRacers.Eight"/>, built by the factory in index order.</summary>
    public static List<ActorUser> EightRacers() => Racers(8);

    /// <summary>The player and <paramref name="count"/> − 1 rivals, built by the factory in index order.</summary>
    public static List<ActorUser> Racers(int count)
    {
        var infos = BenchRacers.Racers(count);
        RaceStorage.Initialize(infos);
        RaceStorage.TestInfo.IsTest = true;
        var cars = new List<ActorUser>();
        for (int i = 0; i < infos.Count; i++)
        {
            var task = i == 0
                ? Factory.CreateRaceUser<ActorPlayer>(infos[i]).ContinueWith(t => (ActorUser)t.Result!)
                : Factory.CreateRaceUser<ActorOther>(infos[i]).ContinueWith(t => (ActorUser)t.Result!);
            cars.Add(task.GetAwaiter().GetResult());
        }
        return cars;
    }
}
