using Engine;

namespace Game.Race.Session;

/// <summary>
/// A scene object of a given type with nothing but its HUD: the scenes that tools and stand-ins build by code (the
/// desktop's lobby placeholder, the interface gallery, benchmarks and tests). It ends with its object. Main thread.
/// </summary>
public sealed class HudScene : BaseScene
{
    private SceneType _type = SceneType.None;

    public override SceneType SceneType => _type;

    public override void Exit() { }

    /// <summary>
    /// Makes a new scene of <paramref name="type"/> with <paramref name="hud"/> current (the HUD initialised when it is a
    /// HUD component). With <paramref name="keepAcrossScenes"/> it stays current through scene loads until another
    /// scene registers.
    /// </summary>
    public static HudScene Enter(SceneType type, object? hud = null, bool keepAcrossScenes = false)
    {
        var host = new SceneObject($"{type}Scene");
        host.SetActive(false);
        var scene = host.AddComponent<HudScene>();
        scene._type = type;
        scene.Hud = hud;
        if (keepAcrossScenes) host.KeepAcrossScenes();
        host.SetActive(true);
        return scene;
    }
}
