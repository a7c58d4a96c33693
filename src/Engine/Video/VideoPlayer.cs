namespace Engine;

/// <summary>What a video file's small metadata file says about it ("Video/intro.json" beside "Video/intro.mp4").</summary>
public sealed record VideoInfo
{
    /// <summary>Length in seconds.</summary>
    public double Length { get; init; }

    public int Width { get; init; } = 640;

    public int Height { get; init; } = 360;
}

/// <summary>
/// Stands in for video playback: there is no decoder, so a video is its metadata (<see cref="VideoInfo"/>, read from
/// the JSON file of the same address) and a placeholder frame. <see cref="Prepare"/> reads the metadata and raises
/// <see cref="Prepared"/> on the next frame (or <see cref="ErrorReceived"/> when it is missing); <see cref="Play"/> runs
/// <see cref="Time"/> on unscaled frame time up to <see cref="Length"/>, then raises <see cref="LoopPointReached"/> and
/// stops (or starts over when <see cref="IsLooping"/>). <see cref="OutputTexture"/> shows the placeholder, also on
/// <see cref="TargetMaterial"/> while prepared. Main thread only.
/// </summary>
public sealed class VideoPlayer : Component
{
    private static Texture? _placeholder;

    private bool _preparing;
    private bool _prepareDue;

    /// <summary>The video's address ("Video/intro.mp4"); the metadata is the ".json" file of the same name.</summary>
    public string? Url { get; set; }

    public bool IsLooping { get; set; }

    /// <summary>Starts playing as soon as it is prepared.</summary>
    public bool PlayOnPrepared { get; set; }

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds played.</summary>
    public double Time { get; set; }

    /// <summary>Seconds long, 0 until prepared.</summary>
    public double Length => Info?.Length ?? 0;

    public VideoInfo? Info { get; private set; }

    /// <summary>A material whose main texture shows the video while it is prepared.</summary>
    public Material? TargetMaterial { get; set; }

    /// <summary>The picture: a dark frame with a play mark.</summary>
    public ITexture OutputTexture => _placeholder ??= Placeholder();

    public event Action<VideoPlayer>? Prepared;

    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Reads the metadata; <see cref="Prepared"/> follows on the next frame.</summary>
    public void Prepare()
    {
        if (IsPrepared || _preparing) return;
        _preparing = true;
        _prepareDue = false;
    }

    /// <summary>Plays from <see cref="Time"/>; prepares first when needed.</summary>
    public void Play()
    {
        if (!IsPrepared)
        {
            PlayOnPrepared = true;
            Prepare();
            return;
        }
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops, rewinds and drops the prepared state.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPrepared = false;
        _preparing = false;
        Time = 0;
    }

    public override void OnFrame()
    {
        if (_preparing)
        {
            // The metadata is read one frame after the request, as a decoder would answer later.
            if (!_prepareDue)
            {
                _prepareDue = true;
                return;
            }
            _preparing = false;
            Info = ReadInfo();
            if (Info is null)
            {
                ErrorReceived?.Invoke(this, $"video '{Url}' has no readable metadata");
                return;
            }
            IsPrepared = true;
            if (TargetMaterial is not null) TargetMaterial.MainTexture = OutputTexture;
            Prepared?.Invoke(this);
            if (PlayOnPrepared) IsPlaying = true;
            return;
        }
        if (!IsPlaying) return;
        Time += Engine.Time.UnscaledDeltaTime;
        if (Time < Length) return;
        LoopPointReached?.Invoke(this);
        if (IsLooping && Length > 0) Time %= Length;
        else
        {
            Time = Length;
            IsPlaying = false;
        }
    }

    public override void OnDisable() => IsPlaying = false;

    private VideoInfo? ReadInfo()
    {
        if (string.IsNullOrEmpty(Url)) return null;
        var ext = Path.GetExtension(Url);
        var address = ext.Length > 0 ? Url[..^ext.Length] : Url;
        var info = Assets.Load<VideoInfo>(address);
        return info is null || !double.IsFinite(info.Length) || info.Length < 0 ? null : info;
    }

    private static Texture Placeholder()
    {
        var t = new Texture(64, 36, "Video");
        t.Fill(new Color32(16, 16, 20));
        for (var y = 10; y < 26; y++)
        {
            var half = 8 - Math.Abs(y - 18);
            for (var x = 28; x < 28 + half; x++) t.SetPixel(x, y, new Color32(220, 220, 220));
        }
        t.Apply();
        return t;
    }
}
