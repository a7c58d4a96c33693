using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// Particle systems played, paused, stopped and cleared together. At its first frame a group whose systems run
/// sub-emitters or prewarm restarts them once (stop, clear, a frame, play) so they start from a clean state.
/// </summary>
public sealed class ParticleGroup : Component
{
    private static readonly List<ParticleSystem> s_ParticleSystems = [];

    public List<ParticleSystem?> m_Particles = [];
    private int _restartFrame = -1;

    public IReadOnlyList<ParticleSystem?> particles => m_Particles;

    private void DropDestroyed() => m_Particles.RemoveAll(p => p is null || !Exists(p));

    public void Play()
    {
        DropDestroyed();
        foreach (var p in m_Particles) p!.RenderEnabled = true;
        foreach (var p in m_Particles) p!.Play();
    }

    public void Pause()
    {
        DropDestroyed();
        foreach (var p in m_Particles) p!.Pause();
    }

    public void Stop()
    {
        DropDestroyed();
        foreach (var p in m_Particles)
        {
            p!.RenderEnabled = false;
            p.Stop();
        }
    }

    public void Clear()
    {
        DropDestroyed();
        foreach (var p in m_Particles) p!.Clear();
    }

    public override void OnEnable() => DropDestroyed();

    public override void OnStart()
    {
        bool restart = false;
        foreach (var p in m_Particles)
        {
            if (p is null || !Exists(p)) continue;
            s_ParticleSystems.Clear();
            p.SceneObject.GetComponentsInChildren(false, s_ParticleSystems);
            foreach (var s in s_ParticleSystems)
                if (s.IsPlaying && (s.IsSubEmitter || s.Prewarm)) restart = true;
        }

        s_ParticleSystems.Clear();
        if (!restart) return;
        Stop();
        Clear();
        _restartFrame = Time.FrameCount;
    }

    public override void OnFrame()
    {
        if (_restartFrame < 0 || Time.FrameCount <= _restartFrame) return;
        _restartFrame = -1;
        Play();
    }
}
