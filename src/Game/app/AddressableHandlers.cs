using Engine;

namespace Game.App;

/// <summary>A shared, reference-counted entry of one asset loaded from content.</summary>
public abstract class AddressableHandlerBase
{
    /// <summary>The load has finished.</summary>
    public bool IsDone { get; set; }

    /// <summary>The load succeeded.</summary>
    public bool IsSucceeded { get; set; }

    /// <summary>Requests and objects holding the entry.</summary>
    public int RefCount { get; set; } = 1;

    /// <summary>The requested name.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The content handle of the load (none until it has finished).</summary>
    public abstract ContentHandle? ContentHandle { get; }

    /// <summary>The loaded asset, untyped.</summary>
    public abstract object? UntypedResource { get; }

    /// <summary>Fills the entry from its finished load.</summary>
    internal void Fill(ContentHandle handle, string name)
    {
        IsDone = true;
        IsSucceeded = handle.Status == ContentStatus.Succeeded;
        Name = name;
        Keep(handle, handle.UntypedResult);
    }

    private protected abstract void Keep(ContentHandle handle, object? resource);
}

/// <summary>Entry of an asset of any type.</summary>
public sealed class AddressableHandler : AddressableHandlerBase
{
    public ContentHandle? Handle { get; set; }

    public object? Resource { get; set; }

    public override ContentHandle? ContentHandle => Handle;

    public override object? UntypedResource => Resource;

    private protected override void Keep(ContentHandle handle, object? resource) => (Handle, Resource) = (handle, resource);
}

/// <summary>Entry of an object template.</summary>
public sealed class AddressableGameObjectHandler : AddressableHandlerBase
{
    public ContentHandle<ObjectTemplate>? Handle { get; set; }

    public ObjectTemplate? Resource { get; set; }

    public override ContentHandle? ContentHandle => Handle;

    public override object? UntypedResource => Resource;

    private protected override void Keep(ContentHandle handle, object? resource) =>
        (Handle, Resource) = ((ContentHandle<ObjectTemplate>)handle, resource as ObjectTemplate);
}

/// <summary>Entry of an audio clip.</summary>
public sealed class AddressableAudioClipHandler : AddressableHandlerBase
{
    public ContentHandle<AudioClip>? Handle { get; set; }

    public AudioClip? Resource { get; set; }

    public override ContentHandle? ContentHandle => Handle;

    public override object? UntypedResource => Resource;

    private protected override void Keep(ContentHandle handle, object? resource) =>
        (Handle, Resource) = ((ContentHandle<AudioClip>)handle, resource as AudioClip);
}
