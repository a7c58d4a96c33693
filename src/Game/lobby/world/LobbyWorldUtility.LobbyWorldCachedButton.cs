using Game.UI;

namespace Game.Lobby.World;

public static partial class LobbyWorldUtility
{
    /// <summary>A content button with named sub-objects (bubbles, hot-time marks, effects) it shows and hides.</summary>
    public class LobbyWorldCachedButton : LobbyWorldButton
    {
        public UICachedObject? _cachedObj;

        public UICachedObject? CachedObj => _cachedObj;

        public void SetActiveCachedObject(string key, bool isActive) => _cachedObj?.SetActive(key, isActive);

        /// <summary>Whether the sub-object of <paramref name="key"/> shows (false without one).</summary>
        public bool IsCachedObjectActive(string key) =>
            _cachedObj is not null && _cachedObj.TryGetObject(key, 0, out var c) && c is not null && c.SceneObject.ActiveSelf;
    }
}
