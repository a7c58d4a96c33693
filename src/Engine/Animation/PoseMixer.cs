namespace Engine;

/// <summary>Which mixer channel each curve of one clip feeds, for one player.</summary>
internal sealed class ClipBinding
{
    /// <summary>The channel of each curve of <see cref="Clip"/> (at least as long as its curves; -1 for a curve with no target).</summary>
    public int[] Channels = [];
    public AnimationClip? Clip;
    public int ClipVersion = -1;
    public int MixerGeneration = -1;
}

/// <summary>
/// Blends the poses of several clips on one animated object. Each frame: <see cref="Begin"/>, then
/// <see cref="Accumulate"/> per playing clip with its weight, then <see cref="Apply"/>. Where the weights of a value
/// add up to 1 or more they are normalised; below 1 the rest of the weight keeps the value it had. Bindings are
/// resolved once per clip version (a destroyed target makes everything bind again). Allocation-free once bound.
/// </summary>
internal sealed class PoseMixer
{
    private Channel[] _channels = new Channel[8];
    private int _count;
    private int _generation;

    private struct Channel
    {
        public Transform Target;
        public ClipCurve Curve;
        public Component? Component;
        public float Sum;
        public float Weight;
    }

    /// <summary>Forgets every channel; bindings resolve again on next use.</summary>
    public void Reset()
    {
        Array.Clear(_channels, 0, _count);
        _count = 0;
        _generation++;
    }

    /// <summary>Makes room for <paramref name="channels"/> channels at once (they are otherwise added as clips first bind).</summary>
    public void Reserve(int channels)
    {
        if (channels > _channels.Length) Array.Resize(ref _channels, channels);
    }

    public void Begin()
    {
        for (int i = 0; i < _count; i++)
        {
            _channels[i].Sum = 0f;
            _channels[i].Weight = 0f;
        }
    }

    /// <summary>Adds the pose of <paramref name="clip"/> at <paramref name="time"/> (already wrapped) with <paramref name="weight"/>.</summary>
    public void Accumulate(Transform root, ClipBinding binding, AnimationClip clip, float time, float weight)
    {
        if (!(weight > 0f)) return;
        if (!ReferenceEquals(binding.Clip, clip) || binding.ClipVersion != clip.Version || binding.MixerGeneration != _generation)
            Bind(root, binding, clip);
        var curves = clip.Curves;
        var map = binding.Channels;
        for (int i = 0; i < curves.Count; i++)
        {
            int c = map[i];
            if (c < 0) continue;
            float v = curves[i].Curve.Evaluate(time);
            if (!float.IsFinite(v)) continue;
            ref var ch = ref _channels[c];
            ch.Sum += v * weight;
            ch.Weight += weight;
        }
    }

    /// <summary>Writes every channel that received weight this frame.</summary>
    public void Apply()
    {
        bool stale = false;
        for (int i = 0; i < _count; i++)
        {
            ref var ch = ref _channels[i];
            if (!(ch.Weight > 0f)) continue;
            if (ch.Target.IsDestroyed || (ch.Component is not null && ch.Component.IsDestroyed))
            {
                stale = true;
                continue;
            }
            float value;
            if (ch.Weight >= 0.9999f) value = ch.Sum / ch.Weight;
            else
            {
                float now = AnimationClip.Read(ch.Target, ch.Curve, ch.Component);
                // An angle reads back in 0..360: blend from the turn nearest the clips' own value, so that easing from
                // 0 towards -6 degrees passes -3, not 177.
                if (IsAngle(ch.Curve.Property)) now = Nearest(now, ch.Sum / ch.Weight);
                value = now * (1f - ch.Weight) + ch.Sum;
            }
            AnimationClip.Write(ch.Target, ch.Curve, ch.Component, value);
        }
        if (stale) Reset();
    }

    private static bool IsAngle(AnimatedProperty p) =>
        p is AnimatedProperty.LocalEulerX or AnimatedProperty.LocalEulerY or AnimatedProperty.LocalEulerZ;

    /// <summary><paramref name="angle"/> moved by whole turns to within half a turn of <paramref name="near"/>, degrees.</summary>
    private static float Nearest(float angle, float near)
    {
        float d = (angle - near) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return near + d;
    }

    private void Bind(Transform root, ClipBinding binding, AnimationClip clip)
    {
        var curves = clip.Curves;
        // A binding moved to another clip (an animator layer's next state) keeps a map long enough for both.
        if (binding.Channels.Length < curves.Count) binding.Channels = new int[curves.Count];
        for (int i = 0; i < curves.Count; i++) binding.Channels[i] = Resolve(root, curves[i]);
        binding.Clip = clip;
        binding.ClipVersion = clip.Version;
        binding.MixerGeneration = _generation;
    }

    private int Resolve(Transform root, ClipCurve curve)
    {
        var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        if (target is null || target.IsDestroyed) return -1;
        Component? component = null;
        if (curve.Property == AnimatedProperty.Registered)
        {
            var access = curve.Access;
            if (access is null) return -1;
            component = target.SceneObject.GetComponent(access.ComponentType);
            if (component is null) return -1;
        }
        for (int i = 0; i < _count; i++)
        {
            ref var ch = ref _channels[i];
            if (ReferenceEquals(ch.Target, target) && ch.Curve.Property == curve.Property
                && ReferenceEquals(ch.Component, component)
                && string.Equals(ch.Curve.Key, curve.Key, StringComparison.OrdinalIgnoreCase))
                return i;
        }
        if (_count == _channels.Length) Array.Resize(ref _channels, _count * 2);
        _channels[_count] = new Channel { Target = target, Curve = curve, Component = component };
        return _count++;
    }
}
