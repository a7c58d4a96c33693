using Engine;
using Game.Lobby;

namespace Sample;

/// <summary>Hands the lobby's event viewer the sample set's code-built models: a car painted by its serial, a driver figure.</summary>
public static class SampleEventViewerModels
{
    private static readonly Color[] Paints =
    [
        new(0.85f, 0.2f, 0.2f), new(0.2f, 0.45f, 0.9f), new(0.95f, 0.75f, 0.15f), new(0.25f, 0.7f, 0.35f),
    ];

    public static void Install()
    {
        Lobby3DEventViewer.VehicleModelFactory = (serialNo, _) => RaceModelTemplates.BuildCar("Car " + serialNo, Paints[Math.Abs(serialNo) % Paints.Length]);
        Lobby3DEventViewer.DriverModelFactory = serialNo => RaceModelTemplates.BuildDriver("Driver " + serialNo);
    }
}
