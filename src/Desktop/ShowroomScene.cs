using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Race.Actors;
using Game.Protocol.Data;
using Sample;

namespace Desktop;

/// <summary>
/// The lobby's showroom on its own, offline, with a fully dressed sample car: a teal paint, the standard plate, the
/// roof light, the checkered flag balloon and two star decals, one on each flank (the right one mirrored and larger).
/// The composition reads the sample table set first.
/// </summary>
public static class ShowroomScene
{
    public const int Paint = 0x18B4A0;

    public static void Build()
    {
        var cameraObject = new SceneObject("ShowroomCamera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.12f, 0.16f, 0.22f);
        LobbyShowroom.Build(camera, DressedCar(), SampleTables.SetDriverItem);
        // Closer than the lobby's framing, so the paint and the decals read.
        camera.Transform.Position = new Vector3(3.4f, 1.9f, 3.9f);
        camera.Transform.LookAt(new Vector3(0.3f, 0.5f, 0f));
    }

    /// <summary>The dressed record of the sample car.</summary>
    public static UserData.VehicleData DressedCar()
    {
        var vehicle = new Vehicle
        {
            Paint = Paint,
            NumberPlate = 22001,
            Flag = 2005,
            Accessories = [2004],
            Decals =
            [
                Decal(new Vector3(-0.9f, 0f, 0.6f), new Vector3(0f, 90f, 0f), 0.3f, 20f, false),
                Decal(new Vector3(0.9f, 0f, -0.5f), new Vector3(0f, -90f, 0f), 0.4f, 0f, true),
            ],
        };
        return new UserData.VehicleData(SampleTables.SetCarItem, vehicle, TableLookups.Row<ItemDataTable>(SampleTables.SetCarItem));
    }

    private static VehicleDecal Decal(Vector3 position, Vector3 angle, float scale, float rotation, bool reverse) => new()
    {
        SerialNo = 2001,
        Transform = new OrvanTransform { Position = position, Angle = angle, Scale = scale, Rotation = rotation, Reverse = reverse },
    };
}
