using Engine;

namespace Game.Race.Sound;

/// <summary>
/// Where the sound manager gets its clips. The default reads them through the engine's audio output by asset address
/// (folder + resource name; the output tries the sound extensions) and answers at once. Tests and tools derive from it
/// to fail names or answer frames later. Main thread only; the callback runs on the main thread.
/// </summary>
public class SoundClipLoader
{
    /// <summary>Loads the clip <paramref name="folder"/> + <paramref name="resName"/> and hands it (or none) to <paramref name="done"/>.</summary>
    public virtual void Load(string folder, string resName, string extension, Action<AudioClip?> done)
    {
        var clip = AudioClip.Load(folder + resName);
        if (clip is not null) clip.Name = resName;
        done(clip);
    }

    /// <summary>Releases a clip the manager drops from its cache, by the clip's name. The default keeps nothing to release.</summary>
    public virtual void Release(string clipName)
    {
    }

    /// <summary>
    /// True when a resource name from the tables is a plain file name: no folder separators, no "..", no drive or
    /// rooted path, so the clip's address stays inside its sound folder.
    /// </summary>
    public static bool IsSafeResourceName(string resName)
    {
        if (string.IsNullOrWhiteSpace(resName)) return false;
        if (resName.Contains('/') || resName.Contains('\\') || resName.Contains(':') || resName.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in resName)
            if (char.IsControl(c)) return false;
        return true;
    }
}
