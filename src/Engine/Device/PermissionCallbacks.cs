namespace Engine;

/// <summary>Where the answer of a permission request goes (the permission's name).</summary>
public sealed class PermissionCallbacks
{
    public event Action<string>? PermissionGranted;
    public event Action<string>? PermissionDenied;

    public void Grant(string permission) => PermissionGranted?.Invoke(permission);

    public void Deny(string permission) => PermissionDenied?.Invoke(permission);
}
