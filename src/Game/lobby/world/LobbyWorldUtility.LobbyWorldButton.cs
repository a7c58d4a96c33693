using Engine;
using Game.Core;
using Game.UI;

namespace Game.Lobby.World;

public static partial class LobbyWorldUtility
{
    /// <summary>A content button of a lobby HUD with a red dot and an enabled or greyed-out look.</summary>
    public class LobbyWorldButton
    {
        public Button? Button;
        public UIObjectActivation? ButtonActivation;
        public SceneObject? RedDot;

        /// <summary>Binds the click (when given), takes the look from the button's object when not set and hides the red dot.</summary>
        public virtual void InitializeUI(Action? onClick)
        {
            if (Button is null) return;
            if (onClick is not null) Button.OnClick.AddListener(onClick);
            ButtonActivation ??= Button.SceneObject.GetComponent<UIObjectActivation>();
            ShowRedDot(false);
        }

        public void ShowRedDot(bool show) => OrvanUtility.SetActive(show, RedDot);

        public bool IsRedDotShown => EngineObject.Exists(RedDot) && RedDot!.ActiveSelf;

        /// <summary>Enables or greys out the look (the click handlers read <see cref="IsEnabled"/>).</summary>
        public void SetActive(bool isActive)
        {
            if (EngineObject.Exists(ButtonActivation)) ButtonActivation!.OnEnabledObject(isActive);
        }

        /// <summary>True unless the look is greyed out.</summary>
        public bool IsEnabled => !EngineObject.Exists(ButtonActivation) || ButtonActivation!.IsEnabled;
    }
}
