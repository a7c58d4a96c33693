using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Race.Actors;

namespace Game.Lobby.Shell;

public abstract partial class Lobby3DBase
{
    /// <summary>The model's type.</summary>
    public enum EModelType
    {
        Main = 0,
    }

    /// <summary>The fog of a model, one for all its areas (scene data).</summary>
    public sealed class AreaEnvironmentData
    {
        public Color FogColor = new(0.62f, 0.74f, 0.86f);
        public float FogStart = 30f;
        public float FogEnd = 200f;
    }

    /// <summary>A group of variable slots: its root and the positions of the group; a slot shows the first child of its position.</summary>
    public sealed class VariableAreaInfo
    {
        public SceneObject? Root;
        public Transform[] PosArray = [];
    }

    /// <summary>
    /// One area a model serves: its scenery, stands, camera rig (CamRoot → CamPivot → CamDist → CamPoint → Cam) and
    /// variable slots as the scene set them up, then the driver and vehicle shown there now.
    /// </summary>
    public sealed class AreaInfo
    {
        public Lobby3DController.AreaType AreaType;
        public SceneObject? ReflectionProbe;
        public SceneObject? AreaRoot;
        public Transform? DriverRoot;
        public Transform? VehicleRoot;
        public Transform? BikeRoot;
        public Transform? CamRoot;
        public Transform? CamPivot;
        public Transform? CamDist;
        public Transform? CamPoint;
        public Camera? Cam;
        public VariableAreaInfo[] VariableInfo = [];

        public int DriverNo;
        public int VehicleNo;
        public LobbyDriverInfo? DriverInfo;
        public LobbyVehicleInfo? VehicleInfo;
        public UserData.VehicleData? VehicleData;
        public List<Vector3> _driverBoxPoints = [];
        public int _camCullingMask;

        /// <summary>Load generations of this area's driver and vehicle: a load that finds a newer one started gives its model up.</summary>
        internal int DriverLoadGeneration, VehicleLoadGeneration;

        public List<Vector3> DriverBoxPoints => _driverBoxPoints;

        /// <summary>Hides the scenery, the camera rig and the reflection probe and remembers the camera's culling mask.</summary>
        public void Initialize()
        {
            Hide();
            if (Cam is not null) _camCullingMask = Cam.CullingMask;
        }

        /// <summary>Shows the scenery, the camera rig and the reflection probe; every slot group goes.</summary>
        public void Show()
        {
            SetActive(true);
            foreach (var group in VariableInfo) group.Root?.SetActive(false);
        }

        public void Hide() => SetActive(false);

        public void ResetCameraCullingMask()
        {
            if (Cam is not null) Cam.CullingMask = _camCullingMask;
        }

        private void SetActive(bool active)
        {
            AreaRoot?.SetActive(active);
            CamRoot?.SceneObject.SetActive(active);
            ReflectionProbe?.SetActive(active);
        }
    }
}
