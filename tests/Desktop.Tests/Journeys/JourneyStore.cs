namespace Desktop.Tests.Journeys;

/// <summary>The local servers' account store of one journey: a folder of its own, removed when the journey ends.</summary>
public static class JourneyStore
{
    public static void Run(Action<string> journey)
    {
        var store = Directory.CreateTempSubdirectory("journey-store-");
        try
        {
            journey(store.FullName);
        }
        finally
        {
            try { store.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
