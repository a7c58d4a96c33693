using System.Runtime.InteropServices;

namespace Engine;

/// <summary>One full-screen quad drawn after every camera: a colour, optionally times a texture, blended by alpha.</summary>
public readonly record struct ScreenQuad(Color Color, ITexture? Texture);

/// <summary>
/// Full-screen quads for the next drawn frame (fades and the like), drawn after all cameras and before the UI and
/// the overlay, in the order queued. The queue is emptied after each drawn frame and bounded by <see cref="MaxItems"/>;
/// queue them every frame they should show (from a frame or late-frame hook). Main thread only.
/// </summary>
public static class ScreenPasses
{
    public const int MaxItems = 256;

    // The runtime's queue: a new runtime starts with none queued.
    private sealed class State
    {
        public readonly List<ScreenQuad> Quads = new(8);
    }

    private static List<ScreenQuad> Queue => RuntimeServices.Of<State>().Quads;

    public static ReadOnlySpan<ScreenQuad> Quads => CollectionsMarshal.AsSpan(Queue);

    public static int Count => Queue.Count;

    /// <summary>A quad of one colour over the whole screen; alpha 0 queues nothing.</summary>
    public static void Fade(Color color) => Quad(color, null);

    /// <summary>A texture times <paramref name="color"/> over the whole screen.</summary>
    public static void Quad(Color color, ITexture? texture)
    {
        if (color.A <= 0f) return;
        var quads = Queue;
        if (quads.Count >= MaxItems) return;
        quads.Add(new ScreenQuad(color, texture));
    }

    public static void Clear() => Queue.Clear();
}
