namespace Engine;

/// <summary>A solid contact between two colliders, as the contact hooks receive it. Filled in by the physics layer.</summary>
public sealed class Contact
{
}
