namespace Engine;

/// <summary>
/// Scenes of the current runtime. The engine has no editor: a scene is built by code registered under its name.
/// Loading runs the builder at once; objects it creates belong to the new scene.
/// </summary>
public static class SceneSystem
{
    private static SceneHost Host => EngineRuntime.Current.Scenes;

    /// <summary>Name of the empty scene a runtime starts with.</summary>
    public const string StartupSceneName = "Startup";

    /// <summary>Registers (or replaces) the builder of scene <paramref name="name"/>.</summary>
    public static void Register(string name, Action<Scene> build) => Host.Register(name, build);

    /// <summary>
    /// How often a builder was registered under <paramref name="name"/> in this runtime (0: never). Above 1 a later
    /// registration replaced an earlier one, which in a game put together once means two owners of one scene.
    /// </summary>
    public static int RegistrationCount(string name) => Host.RegistrationCount(name);

    /// <summary>The names of the registered scenes.</summary>
    public static IReadOnlyCollection<string> RegisteredNames => Host.RegisteredNames;

    /// <summary>True when a builder is registered under <paramref name="name"/>.</summary>
    public static bool IsRegistered(string name) => Host.IsRegistered(name);

    /// <summary>
    /// Loads scene <paramref name="name"/>. <see cref="LoadMode.Single"/> first unloads every loaded scene (objects kept
    /// across scenes survive). An unknown name is logged and answers null, leaving everything as it was.
    /// </summary>
    public static Scene? Load(string name, LoadMode mode = LoadMode.Single) => Host.Load(name, mode);

    /// <summary>Loads in the task phase of the next frame and completes with the scene (null for an unknown name).</summary>
    public static Task<Scene?> LoadAsync(string name, LoadMode mode = LoadMode.Single) => Host.LoadAsync(name, mode);

    /// <summary>Unloads the most recently loaded scene named <paramref name="name"/>, destroying its objects. False when none is loaded.</summary>
    public static bool Unload(string name) => Host.Unload(name);

    /// <summary>Unloads <paramref name="scene"/>, destroying its objects.</summary>
    public static bool Unload(Scene scene) => Host.Unload(scene);

    /// <summary>The scene new objects go to (outside a scene build).</summary>
    public static Scene ActiveScene => Host.Active;

    /// <summary>Makes a loaded scene the active one.</summary>
    public static bool SetActiveScene(Scene scene) => Host.SetActive(scene);

    /// <summary>The scene holding objects kept across scene changes.</summary>
    public static Scene SurvivingScene => Host.Surviving;

    /// <summary>Loaded scenes in load order (the surviving scene not included).</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Host.Loaded;

    /// <summary>The loaded scene named <paramref name="name"/> (the latest one), or null.</summary>
    public static Scene? GetSceneByName(string name) => Host.Get(name);

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene, LoadMode>? SceneLoaded
    {
        add => Host.SceneLoaded += value;
        remove => Host.SceneLoaded -= value;
    }

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => Host.SceneUnloaded += value;
        remove => Host.SceneUnloaded -= value;
    }
}
