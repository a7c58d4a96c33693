/*
 * Holds what the room panel's nested views share: links to the root and the panel, an own lock
 * that combines with the panel's, and overridable steps that do little or nothing by default.
 * Initialize has to run before the parent is used; until then only the view's own lock counts.
 */
using Engine;
using Game.ClientState;

namespace Game.Lobby.RaceEntry;

public sealed partial class UICustomRacePageView
{
    /// <summary>The base of the room panel's nested views: a root, the parent panel, its own lock and its entry mark.</summary>
    public abstract class BaseView
    {
        public enum ViewType { None = 0, Mode = 1, Track = 2, InstanceMaintenance = 3, Member = 4, Chat = 5, Ready = 6 }

        internal SceneObject? _root;
        protected UICustomRacePageView? _parent;
        /// <summary>
        /// Only this view's share of the lock; IsLock is also true while the panel is locked, so
        /// clearing this flag alone may not unlock the view.
        /// </summary>
        protected bool _isLock;
        protected bool _isEnter;

        public virtual ViewType Type => ViewType.None;

        public bool IsEnter => _isEnter;

        /// <summary>Locked by itself or by the panel's room-wide lock.</summary>
        public bool IsLock => _isLock || _parent is { _isLock: true };

        public UICustomRacePageView? Parent => _parent;

        public static CustomRaceRoomData CustomRaceRoomData => ContentsInstanceDataManager.CustomRaceRoom;

        public virtual void Initialize(UICustomRacePageView parent) => _parent = parent;

        public virtual void Enter() => _isEnter = true;

        public virtual void Exit() { }

        public virtual void UpdateView() { }

        public virtual void Update() { }

        public virtual void SetLock(bool isLock) => _isLock = isLock;

        public void SetActive(bool isActive)
        {
            if (_root is { } root && EngineObject.Exists(root)) root.SetActive(isActive);
        }

        /// <summary>
        /// Accepts a component or a scene object; null or an object that no longer exists matches
        /// neither branch and is ignored.
        /// </summary>
        protected static void Show(EngineObject? target, bool isActive)
        {
            if (target is Component c && EngineObject.Exists(c)) c.SceneObject.SetActive(isActive);
            else if (target is SceneObject o && EngineObject.Exists(o)) o.SetActive(isActive);
        }
    }
}
