using Engine;

namespace Game.App;

/// <summary>
/// Put on every object made from content: gives the object's reference on its template back when the object is
/// destroyed. An empty name gives nothing back.
/// </summary>
public sealed class AutoReleaseOnDestroy : Component
{
    private string _name = string.Empty;
    private int _hash;
    private AddressableHandleController? _controller;

    public string RegisteredName => _name;

    public int Hash => _hash;

    /// <summary>Stores the requested name and the location hash; the controller defaults to the loader's.</summary>
    public void RegisterHandle(string name, int hash, AddressableHandleController? controller = null)
    {
        _name = name ?? string.Empty;
        _hash = hash;
        _controller = controller;
    }

    public override void OnDestroyed()
    {
        if (string.IsNullOrEmpty(_name)) return;
        (_controller ?? AddressableAssetLoader.Instance.HandleController).ReleaseGameObjectHandler(_hash);
        _name = string.Empty;
    }
}
