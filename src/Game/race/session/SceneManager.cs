using Engine;

namespace Game.Race.Session;

/// <summary>
/// Knows the current scene object and the type of the one before it. Every scene object registers here when it is
/// created (<see cref="BaseScene"/>); registering closes the scene object still current. One per runtime, owned by
/// the game manager (made on first use; <see cref="GetInstance"/> is none until then). Main thread.
/// </summary>
public sealed class SceneManager
{
    private SceneType _preScene = SceneType.None;
    private BaseScene? _curScene;

    /// <summary>The scene manager, made on first use.</summary>
    public static SceneManager Instance => RuntimeServices.Of<SceneManager>();

    /// <summary>The scene manager once made, else none.</summary>
    public static SceneManager? GetInstance => RuntimeServices.Current.Find<SceneManager>();

    /// <summary>The current scene's type; None without a scene manager or a live current scene.</summary>
    public static SceneType CurrentSceneType => GetInstance?.CurSceneType ?? SceneType.None;

    /// <summary>The current scene object, or none (also once it was destroyed).</summary>
    public BaseScene? CurScene => EngineObject.Exists(_curScene) ? _curScene : null;

    /// <summary>The current scene's type; None when there is no current scene object, also when it has been destroyed.</summary>
    public SceneType CurSceneType => CurScene?.SceneType ?? SceneType.None;

    /// <summary>The type of the scene that was current before.</summary>
    public SceneType PrSceneType => _preScene;

    /// <summary>A current scene object exists and is playing.</summary>
    public bool ScenePlaying => CurScene is { IsPlaying: true };

    /// <summary>The current scene's type is one of <paramref name="types"/> (an empty list: false).</summary>
    public bool IsCurrentScene(params SceneType[] types)
    {
        var current = CurSceneType;
        foreach (var t in types)
            if (t == current) return true;
        return false;
    }

    /// <summary>Makes <paramref name="scene"/> current; a current scene object that still exists is recorded as the previous type and closed.</summary>
    public void SetCurrentScene(BaseScene scene)
    {
        if (CurScene is { } old && !ReferenceEquals(old, scene))
        {
            _preScene = old.SceneType;
            old.Close();
        }

        _curScene = scene;
    }
}
