using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// A toast's life on one clock: fade in over 1 s, hold, fade out over 1 s; <see cref="Step"/> answers false when it has
/// ended. The first opacity is set after one frame time, so a toast starts from its template's opacity.
/// </summary>
internal struct ZunToastFade
{
    public const float FadeSeconds = 1f;

    private float _elapsed;
    private float _hold;

    public bool Running { get; private set; }

    public void Start(float hold)
    {
        _hold = hold;
        _elapsed = 0f;
        Running = true;
    }

    /// <summary>Advances by the frame time and sets the group's opacity; false once the fade out is over.</summary>
    public bool Step(CanvasGroup? group, float dt, SceneObject? portrait, SceneObject? landscape)
    {
        if (!Running) return true;
        _elapsed += dt;
        float t = _elapsed, a;
        if (t < FadeSeconds) a = t / FadeSeconds;
        else if (t < FadeSeconds + _hold) a = 1f;
        else if (t < 2f * FadeSeconds + _hold) a = 1f - (t - FadeSeconds - _hold) / FadeSeconds;
        else
        {
            a = 0f;
            Running = false;
        }
        if (group is not null && group.Alpha != Math.Clamp(a, 0f, 1f))
        {
            group.Alpha = Math.Clamp(a, 0f, 1f);
            // The layouts draw on canvases of their own: they take the new opacity only when redrawn.
            portrait?.GetComponent<Canvas>()?.MarkDrawDirty();
            landscape?.GetComponent<Canvas>()?.MarkDrawDirty();
        }
        return Running;
    }
}
