using System.Numerics;

namespace Game.Lobby.Shell;

public abstract partial class BasePage
{
    /// <summary>A page's camera settings (data of each page): whether it steers the camera, its default placement, its limits and idle behaviour.</summary>
    public sealed class CameraInfo
    {
        /// <summary>The page steers the 3D camera; when false every camera operation does nothing.</summary>
        public bool useCamera { get; set; }

        /// <summary>The 3D side uses the main camera for this page.</summary>
        public bool useMainCamera { get; set; }

        /// <summary>Default pivot rotation, degrees.</summary>
        public Vector3 BaseAngles { get; set; }

        /// <summary>Limits of the pitch (x) and yaw (y) under user rotation, degrees.</summary>
        public Vector3 MinAngle { get; set; }
        public Vector3 MaxAngle { get; set; }

        /// <summary>Degrees per pixel of drag.</summary>
        public float Sensitivity { get; set; } = 0.3f;

        public float BaseDist { get; set; }
        public float BikeBaseDist { get; set; }

        /// <summary>Zoom limits; both 0 means no zoom.</summary>
        public float MinDist { get; set; }
        public float MaxDist { get; set; }

        /// <summary>Idle seconds after which a user-controlled camera returns to its default; 0 or less means never.</summary>
        public float ResetCameraControlSettingTime { get; set; }

        public float FOV { get; set; } = 45f;
        public float Offset { get; set; }
        public float Height { get; set; }

        /// <summary>Yaw degrees added every frame once the camera was idle for a second; 0 means none.</summary>
        public float AutoRotationSpeed { get; set; }

        /// <summary>The angles with pitch and yaw clamped to the limits and no roll.</summary>
        public Vector3 GetSafeAngles(Vector3 angles) =>
            new(Math.Clamp(angles.X, MinAngle.X, MaxAngle.X), Math.Clamp(angles.Y, MinAngle.Y, MaxAngle.Y), 0f);
    }
}
