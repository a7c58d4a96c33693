using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIPopupBluePrintReward
{
    /// <summary>How the popup opens: after a race (<see cref="SceneType.Game"/>, closing itself after <see cref="CloseTime"/>) or in the lobby.</summary>
    public sealed class UIPopupBluePrintRewardParam : UIPopupParameterBase
    {
        public SceneType SceneType { get; set; } = SceneType.Lobby;

        /// <summary>Seconds after which a popup opened after a race closes itself.</summary>
        public float CloseTime { get; set; }
    }
}
