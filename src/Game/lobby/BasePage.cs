using Game.ClientState;
using Game.UI;

namespace Game.Lobby;

/// <summary>
/// A lobby page: its type and its 2D panel. Stand-in for the lobby shell's page base until the lobby is built; the
/// back key and the page views read it.
/// </summary>
public class BasePage
{
    /// <summary>The page's camera settings (editor values).</summary>
    public sealed class CameraInfo
    {
        public bool useCamera;
        public bool useMainCamera;
        public System.Numerics.Vector3 BaseAngles;
        public float BaseDist;
        public float BikeBaseDist;
        public float FOV = 45f;
        public float Offset;
        public float Height;
    }

    public BasePage(LobbyPageType pageType) => PageType = pageType;

    /// <summary>The page's camera settings, or none for a page that shows no 3D lobby camera.</summary>
    public CameraInfo? CamInfo { get; set; }

    /// <summary>The page's default camera distance.</summary>
    public virtual float GetBaseDistance() => CamInfo?.BaseDist ?? 0f;

    public LobbyPageType PageType { get; }

    /// <summary>The page finished entering.</summary>
    public bool IsEntered { get; set; }

    /// <summary>The page's 2D panel, or none.</summary>
    public UIBasePageView? PageView { get; set; }

    /// <summary>True while the panel plays an animation; false without a panel.</summary>
    public bool IsAniPlaying() => PageView is { } view && Engine.EngineObject.Exists(view) && view.IsPlayingAnimation;
}
