namespace Game.PublisherSdk.UI.Extensions;

/// <summary>
/// The base of an optional platform extension's descriptor: which platform supports the kind and under which names
/// its implementation is registered (<see cref="ZunExtensionRegistry"/>). On first use on a supported platform the
/// implementation is looked up once and kept, found or not, for the life of the runtime; on an unsupported platform
/// no lookup runs. Callers ask <see cref="CanUse"/> before they call into <see cref="Impl"/>.
/// </summary>
public abstract class ZunExtension<TInterface, TZunExtension>
    where TInterface : class
    where TZunExtension : ZunExtension<TInterface, TZunExtension>, new()
{
    private TInterface? _impl;
    private bool _init;

    /// <summary>The kind's one descriptor of the runtime, made on first access.</summary>
    public static TZunExtension Instance => Engine.RuntimeServices.Of<TZunExtension>();

    public abstract bool IsSupportPlatform();

    /// <summary>The full type name of the implementation.</summary>
    public abstract string TargetClassPath();

    /// <summary>The name of the optional module that carries the implementation.</summary>
    public abstract string PackageName();

    /// <summary>Runs the lookup once on a supported platform; an unsupported one is tested again at the next call.</summary>
    public static void Init()
    {
        var instance = Instance;
        if (instance._init || !instance.IsSupportPlatform()) return;
        instance._impl = LoadExtension(instance.TargetClassPath(), instance.PackageName());
        instance._init = true;
    }

    /// <summary>Supported here and its implementation found.</summary>
    public static bool CanUse()
    {
        Init();
        return Instance.IsSupportPlatform() && Instance._impl is not null;
    }

    /// <summary>The implementation; none when the kind is unsupported or its module absent.</summary>
    public static TInterface? Impl()
    {
        Init();
        return Instance._impl;
    }

    /// <summary>
    /// A new implementation of the type registered under the key, made with its default constructor; none when nothing
    /// is registered or the type does not implement <typeparamref name="TInterface"/> (it is then never made).
    /// </summary>
    public static TInterface? LoadExtension(string targetClassPath, string packageName)
    {
        var type = ZunExtensionRegistry.Find(ZunExtensionRegistry.KeyOf(targetClassPath, packageName));
        if (type is null || !typeof(TInterface).IsAssignableFrom(type) || type.IsAbstract) return null;
        return (TInterface?)Activator.CreateInstance(type);
    }
}
