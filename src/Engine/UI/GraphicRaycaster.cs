namespace Engine;

/// <summary>
/// Lets pointer events hit the raycast-target graphics of the canvas on the same object. A canvas without an
/// enabled raycaster draws but takes no pointer events; the raycaster can be removed at run time.
/// </summary>
public sealed class GraphicRaycaster : UiElement
{
}
