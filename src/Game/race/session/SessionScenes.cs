using Engine;

namespace Game.Race.Session;

/// <summary>
/// The scenes this client builds by code under their addresses: the empty scene, the loading scene and the lobby
/// (its scene object, which makes the lobby HUD). The application adds the built-in login scene and the track scenes. Main thread.
/// </summary>
public static class SessionScenes
{
    public static readonly Color ClearColor = new(0.05f, 0.06f, 0.09f);

    /// <summary>
    /// Registers the empty, loading and lobby scenes; <paramref name="buildLobby"/> builds the lobby scene in place of
    /// the plain one (its camera and scene object), for an application that dresses its lobby.
    /// </summary>
    public static void Register(Action? buildLobby = null)
    {
        SceneSystem.Register(LoadingSceneController.SCENE_EMPTY, _ => Camera("EmptyCamera", SceneType.None));
        SceneSystem.Register(LoadingSceneController.SCENE_LOADING, _ =>
        {
            Camera("LoadingCamera", SceneType.Loading);
            new SceneObject(nameof(LoadingScene)).AddComponent<LoadingScene>();
        });
        SceneSystem.Register(LoadingSceneController.SCENE_LOBBY + LoadingSceneController.SCENE_EXTENSION, _ =>
        {
            if (buildLobby is not null)
            {
                buildLobby();
                return;
            }
            Camera("LobbyCamera", SceneType.Lobby);
            BuildLobby();
        });
    }

    /// <summary>The lobby scene's object; the scene makes its HUD from the lobby HUD template.</summary>
    public static LobbyScene BuildLobby()
    {
        // The game manager lives from the first scene on (its back button serves the lobby); a lobby that is the first
        // scene makes it.
        _ = Game.App.GameManager.Instance;
        var lobby = new SceneObject("Lobby");
        return lobby.AddComponent<LobbyScene>();
    }

    /// <summary>Registers a track scene under its address: the track's own builder, then <paramref name="addRace"/> (camera, race scene object).</summary>
    public static void RegisterTrack(string prefabName, Action build, Action addRace)
    {
        if (!LoadingSceneController.IsSceneName(prefabName)) throw new ArgumentException($"'{prefabName}' is not a scene name", nameof(prefabName));
        SceneSystem.Register(prefabName + LoadingSceneController.SCENE_EXTENSION, _ =>
        {
            build();
            addRace();
        });
    }

    private static void Camera(string name, SceneType scene)
    {
        var o = new SceneObject(name) { Tag = Engine.Camera.MainCameraTag };
        o.AddComponent<Engine.Camera>().ClearColor = ClearColor;
        Game.Race.Cameras.LumetraCameraController.Install(o, scene);
    }
}
