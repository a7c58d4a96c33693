using Engine;

namespace Game.Race.Cameras;

/// <summary>
/// A scene camera's kind of scene and whether post-processing is wanted; its profile is named
/// <see cref="PROFILE_NAME_PREFIX"/> followed by one of the profile names (for example "PostProcessingVolume_Day").
/// Set on the lobby and race cameras; it has no behaviour of its own.
/// </summary>
public sealed class BaseCamera : Component
{
    public enum SCENE_TYPE
    {
        LOBBY = 0,
        RACE_DAY = 1,
        RACE_NIGHT = 2,
        RACE_RAIN = 3,
        RACE_SUNSET = 4,
    }

    public const string PROFILE_NAME_PREFIX = "PostProcessingVolume_";
    public const string PROFILE_NAME_LOBBY = "Lobby";
    public const string PROFILE_NAME_DAY = "Day";
    public const string PROFILE_NAME_RAIN = "Rain";
    public const string PROFILE_NAME_NIGHT = "Night";
    public const string PROFILE_NAME_SUNSET = "Sunset";

    public bool _postProcessing = true;
    public SCENE_TYPE _sceneType;
}
