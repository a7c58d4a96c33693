using Engine;

namespace Game.Lobby.Shell;

public sealed partial class HUDLobby
{
    /// <summary>The base of the HUD's three controllers (2D pages, 3D lobby, touch): the owning HUD and the asset check.</summary>
    public abstract class LobbyControllerBase : Component
    {
        private HUDLobby? _hudLobby;

        public HUDLobby? HudLobby => _hudLobby;

        /// <summary>Runs <paramref name="onNext"/> at once (the 3D side runs it only while its current area has a model).</summary>
        public virtual void CheckAssetInitialized(Action onNext) => onNext();

        /// <summary>Stores the HUD; a controller calls <paramref name="onAssetInit"/> once its assets are ready.</summary>
        public virtual void Initialize(HUDLobby hudLobby, Action onAssetInit) => _hudLobby = hudLobby;
    }
}
