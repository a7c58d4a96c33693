using System.Numerics;
using Engine;

namespace Game.Tests.Ui;

/// <summary>
/// Presses where the player presses: a pointer down and up at a control's place on screen, sent through the
/// interface's event system, so hit-testing, visibility, canvas order and the top popup decide what the press
/// reaches (never a call of the control's handler).
/// </summary>
public static class PlayerPointer
{
    private const int FingerId = 7;

    /// <summary>The centre of <paramref name="target"/>'s rectangle in screen pixels from the bottom left, as last laid out.</summary>
    public static Vector2 ScreenCentre(Component target)
    {
        var rect = (target is Selectable { TargetGraphic: { } graphic } ? graphic.SceneObject : target.SceneObject).GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"'{target.SceneObject.Name}' has no rectangle to press");
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var world = (corners[0] + corners[2]) * 0.5f;
        return rect.Canvas is { } canvas ? canvas.WorldToScreen(world) : new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Lays the interface out, then presses and releases at <paramref name="screen"/> (pixels from the bottom left);
    /// <paramref name="frames"/> runs the frames (the press in one, the release in the next).
    /// </summary>
    public static void TapAt(Vector2 screen, Action<int> frames)
    {
        Canvas.ForceUpdateCanvases();
        UiSystem.Current.Events.InjectTap(FingerId, screen);
        frames(2);
    }

    /// <summary>Presses at the centre of <paramref name="target"/>'s place on screen; returns that place.</summary>
    public static Vector2 Tap(Component target, Action<int> frames)
    {
        Canvas.ForceUpdateCanvases();
        var at = ScreenCentre(target);
        TapAt(at, frames);
        return at;
    }

    /// <summary>The object the event system would hit at <paramref name="screen"/> now, or none.</summary>
    public static SceneObject? HitAt(Vector2 screen)
    {
        Canvas.ForceUpdateCanvases();
        return UiSystem.Current.Events.RaycastTop(screen)?.SceneObject;
    }
}
