using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Race.Session;
using Game.Race.Track;
using Sample;

namespace Bench;

/// <summary>The shared start of the race benchmarks: a headless runtime with the sample rows, models and track, account 1 owning a test room.</summary>
internal static class SampleRace
{
    public static (EngineRuntime runtime, TrackManager track) Start()
    {
        Log.SetSinks();
        var runtime = EngineRuntime.CreateHeadless();
        StaticServices.ResetAll();
        UserData.Instance.AccountSN = 1;
        RaceStorage.RoomInfo.RoomChiefNo = 1;
        RaceStorage.TestInfo.IsTest = true;
        RaceModelTemplates.RegisterAll();
        SampleTables.InstallRows(DataTableManager.Instance);
        return (runtime, TrackGenerator.Load());
    }
}
