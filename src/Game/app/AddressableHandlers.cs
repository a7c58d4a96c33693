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

    /// <summary>The content handle of the load (none until it has started).</summary>
    public abstract ContentHandle? ContentHandle { get; }

    /// <summary>The loaded asset, untyped.</summary>
    public abstract object? UntypedResource { get; }

    /// <summary>Keeps the handle of the load just started.</summary>
    internal abstract void Attach(ContentHandle handle);

    /// <summary>Fills the entry from its finished load.</summary>
    internal void Fill(ContentHandle handle, string name)
    {
        IsDone = true;
        IsSucceeded = handle.Status == ContentStatus.Succeeded;
        Name = name;
        Keep(handle.UntypedResult);
    }

    private protected abstract void Keep(object? resource);
}

/// <summary>Entry of an asset of any type.</summary>
public sealed class AddressableHandler : AddressableHandlerBase
{
    public ContentHandle? Handle { get; set; }

    public object? Resource { get; set; }

    public override ContentHandle? ContentHandle => Handle;

    public override object? UntypedResource => Resource;

    internal override void Attach(ContentHandle handle) => Handle = handle;

    private protected override void Keep(object? resource) => Resource = resource;
}

/// <summary>Entry of an object template.</summary>
public sealed class AddressableGameObjectHandler : AddressableHandlerBase
{
    public ContentHandle<ObjectTemplate>? Handle { get; set; }

    public ObjectTemplate? Resource { get; set; }

    public override ContentHandle? ContentHandle => Handle;

    public override object? UntypedResource => Resource;

    internal override void Attach(ContentHandle handle) => Handle = (ContentHandle<ObjectTemplate>)handle;

    private protected override void Keep(object? resource) => Resource = resource as ObjectTemplate;
}

/// <summary>Entry of an audio clip.</summary>
public sealed class AddressableAudioClipHandler : AddressableHandlerBase
{
    public ContentHandle<AudioClip>? Handle { get; set; }

    public AudioClip? Resource { get; set; }

    public override ContentHandle? ContentHandle => Handle;

    public override object? UntypedResource => Resource;

    internal override void Attach(ContentHandle handle) => Handle = (ContentHandle<AudioClip>)handle;

    private protected override void Keep(object? resource) => Resource = resource as AudioClip;
}
