namespace Game.Race.Session;

/// <summary>
/// The scene type that is current, as the scene manager reports it. <see cref="Source"/> stays empty until the
/// application has created its scene manager; <see cref="HasSceneManager"/> tells that apart. Stand-in for the scene
/// manager's current scene.
/// </summary>
public static class CurrentScene
{
    static CurrentScene() => Engine.StaticServices.Register(() => Source = null);

    public static Func<SceneType>? Source { get; set; }

    public static bool HasSceneManager => Source != null;

    public static SceneType Type => Source?.Invoke() ?? SceneType.None;
}
