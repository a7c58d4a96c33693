using Engine;

namespace Game.UI;

/// <summary>
/// The profile pictures one chat list has loaded, by serial: each serial is loaded once and its picture handed to every
/// image that shows it since, so scrolling back over known senders loads nothing. Lives with its list (pictures are
/// released at scene changes, and so is the list). Main thread only.
/// </summary>
public sealed class ChatProfileIconCache
{
    private readonly Dictionary<int, Sprite?> _loaded = [];
    private readonly Dictionary<int, List<Image>> _waiting = [];

    /// <summary>Gives <paramref name="target"/> the picture of <paramref name="pfpSN"/>: now when known, else when it arrives (unless the image asked for another serial since).</summary>
    public void Apply(int pfpSN, Image target, Func<Image, int> currentSerial)
    {
        if (_loaded.TryGetValue(pfpSN, out var sprite))
        {
            if (sprite is not null) target.Sprite = sprite;
            return;
        }
        if (_waiting.TryGetValue(pfpSN, out var images))
        {
            if (!images.Contains(target)) images.Add(target);
            return;
        }
        _waiting[pfpSN] = [target];
        Load(pfpSN, currentSerial);
    }

    // Apart from Apply so that the callback's captured state is made only when a load starts.
    private void Load(int pfpSN, Func<Image, int> currentSerial)
    {
        UIUtility.LoadProfileIcon(pfpSN, loaded =>
        {
            _loaded[pfpSN] = loaded;
            if (!_waiting.Remove(pfpSN, out var list) || loaded is null) return;
            foreach (var image in list)
                if (EngineObject.Exists(image) && currentSerial(image) == pfpSN) image.Sprite = loaded;
        });
    }

    public void Clear()
    {
        _loaded.Clear();
        _waiting.Clear();
    }
}
