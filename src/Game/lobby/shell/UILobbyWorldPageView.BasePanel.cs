namespace Game.Lobby.Shell;

public sealed partial class UILobbyWorldPageView
{
    /// <summary>A part of the world HUD that keeps its view and has an entry and a per-frame step.</summary>
    public class BasePanel
    {
        public UILobbyWorldPageView? _parent;

        public virtual void Init(UILobbyWorldPageView parent) => _parent = parent;

        public virtual void Enter() { }

        public virtual void Update() { }
    }
}
