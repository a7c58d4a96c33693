using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

public enum OverlayItemKind
{
    Text,
    Rect,
}

/// <summary>One queued overlay item in screen pixels (origin at the top left, y down).</summary>
public readonly record struct OverlayItem(OverlayItemKind Kind, Vector2 Position, Vector2 Size, Color Color, string? Text, float FontSize);

/// <summary>
/// Text and filled rectangles drawn over everything in the next frame, in screen pixels from the top left.
/// The queue is emptied each drawn frame and at the start of each engine frame (a headless run draws none), and
/// bounded by <see cref="MaxItems"/>.
/// </summary>
public static class Overlay
{
    public const int MaxItems = 16384;

    // The runtime's queue: a new runtime starts with none queued.
    private sealed class State
    {
        public readonly List<OverlayItem> Items = new(64);
    }

    private static List<OverlayItem> Queue => RuntimeServices.Of<State>().Items;

    public static ReadOnlySpan<OverlayItem> Items => CollectionsMarshal.AsSpan(Queue);

    public static int Count => Queue.Count;

    /// <summary>Text with its top-left corner at <paramref name="position"/>; <paramref name="size"/> is the line height in pixels.</summary>
    public static void Text(string text, Vector2 position, float size = 20f, Color? color = null)
    {
        if (string.IsNullOrEmpty(text)) return;
        Add(new OverlayItem(OverlayItemKind.Text, position, Vector2.Zero, color ?? Color.White, text, MathF.Max(1f, size)));
    }

    public static void FillRect(Vector2 position, Vector2 size, Color color) =>
        Add(new OverlayItem(OverlayItemKind.Rect, position, size, color, null, 0f));

    /// <summary>A rectangle over the whole screen (fades); the backend stretches it to the window.</summary>
    public static void FillScreen(Color color) =>
        Add(new OverlayItem(OverlayItemKind.Rect, Vector2.Zero, new Vector2(float.PositiveInfinity), color, null, 0f));

    public static void Clear() => Queue.Clear();

    private static void Add(in OverlayItem item)
    {
        var items = Queue;
        if (items.Count < MaxItems) items.Add(item);
    }
}
