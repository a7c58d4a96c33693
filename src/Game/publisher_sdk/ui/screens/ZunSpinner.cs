using System.Numerics;
using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>Turns its rectangle clockwise on the screen, <see cref="rotationSpeed"/> degrees a second (a waiting mark).</summary>
public sealed class ZunSpinner : Component
{
    public float rotationSpeed = 360f;

    public override void OnFrame() =>
        Transform.Rotate(new Vector3(0f, 0f, -1f), rotationSpeed * Time.DeltaTime);
}
