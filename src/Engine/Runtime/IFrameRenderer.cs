namespace Engine;

/// <summary>Draws a frame (after the late hooks, before end-of-frame routines and deferred destruction).</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the current state.</summary>
    void Render();
}
