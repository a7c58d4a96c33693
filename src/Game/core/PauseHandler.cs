using Engine;

namespace Game.Core;

/// <summary>Turns the engine's notice that the application went to the background or came back into <see cref="OnPause"/>.</summary>
public sealed class PauseHandler : Component
{
    /// <summary>Called with true when the application is paused, false when it resumes.</summary>
    public Action<bool>? OnPause;

    public void Initialize()
    {
    }

    public override void OnApplicationPause(bool paused) => OnPause?.Invoke(paused);
}
