namespace Game.Race.Session;

/// <summary>An event of the spectator view.</summary>
public sealed class SpectatorEvent : BaseEvent
{
    public enum eType
    {
        NONE = 0,

        /// <summary>bool[0]: show (true) or hide (false) the spectator's HUD.</summary>
        SHOW_HUD = 1,
        NOTIFY_CHANGE_OBSERVER_TARGET_PLAYER = 100,

        /// <summary>byte[0]: the serial number of the new camera mode.</summary>
        NOTIFY_CHANGE_CAMERA_MODE = 101,

        /// <summary>bool[0]: random target rotation on or off.</summary>
        RANDOM_OBSERVER_TARGET_PLAYER = 102,

        /// <summary>bool[0]: random camera-mode rotation on or off.</summary>
        RANDOM_CAMERA_MODE = 103,

        /// <summary>bool[0]: enable.</summary>
        FORCING_SPECTATOR_MODE = 104,
    }

    public eType Type;

    public static SpectatorEvent Create(eType type) => new() { Type = type };
}
