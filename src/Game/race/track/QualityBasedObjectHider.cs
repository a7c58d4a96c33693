using Engine;
using Game.App;

namespace Game.Race.Track;

/// <summary>
/// Two lists of scene objects shown or hidden by the device's graphics quality: on Low the list for low-end devices
/// is hidden (the mid-range list stays shown), on Default the mid-range list is hidden, on High both show. Kept by its
/// owner (the race scene, the lobby world); absent entries are skipped. Main thread.
/// </summary>
public sealed class QualityBasedObjectHider
{
    public SceneObject?[] _MiddleSpecHiddenObjects = [];
    public SceneObject?[] _LowSpecHiddenObjects = [];

    /// <summary>Applies the current quality level.</summary>
    public void Execute() => Execute(GameManager.qualityLevel);

    public void Execute(GameManager.QualityLevel level)
    {
        switch (level)
        {
            case GameManager.QualityLevel.Low:
                SetMiddleLowSpecHiddenObjects(true);
                SetHideLowSpecHiddenObjects(false);
                break;
            case GameManager.QualityLevel.Default:
                SetMiddleLowSpecHiddenObjects(false);
                SetHideLowSpecHiddenObjects(true);
                break;
            default:
                Reset();
                break;
        }
    }

    public void SetMiddleLowSpecHiddenObjects(bool value) => SetAll(_MiddleSpecHiddenObjects, value);

    public void SetHideLowSpecHiddenObjects(bool value) => SetAll(_LowSpecHiddenObjects, value);

    /// <summary>Shows every object of both lists.</summary>
    public void Reset()
    {
        SetAll(_MiddleSpecHiddenObjects, true);
        SetAll(_LowSpecHiddenObjects, true);
    }

    private static void SetAll(SceneObject?[]? list, bool active)
    {
        if (list is null) return;
        foreach (var o in list)
            if (EngineObject.Exists(o)) o!.SetActive(active);
    }
}
