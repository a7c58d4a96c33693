using Engine;

namespace Game.UI;

/// <summary>Adds a component that acts when it is created or enabled only once its settings are in.</summary>
public static class ComponentSetup
{
    /// <summary>
    /// Adds <typeparamref name="T"/> to <paramref name="target"/> with the object held inactive, so its creation and
    /// enabling run with <paramref name="configure"/>'s settings, then gives the object its active state back.
    /// </summary>
    public static T AddConfigured<T>(SceneObject target, Action<T> configure) where T : Component, new()
    {
        bool active = target.ActiveSelf;
        target.SetActive(false);
        var component = target.AddComponent<T>();
        configure(component);
        target.SetActive(active);
        return component;
    }
}
