using Engine;

namespace Game.Race.Presentation;

public sealed partial class AnimEventController
{
    /// <summary>
    /// Watches one clip for its looping effects, sounds and clip-bound objects: each registration (event number →
    /// callback, possibly none) stays until neither the clip's state nor its queued copy is enabled any more; then
    /// every callback runs once and the registrations are cleared. A registered number also tells the clip event that
    /// its earlier pass is still alive. Main thread.
    /// </summary>
    public sealed class AnimationEnableChecker
    {
        private readonly ClipAnimation? _anim;
        private readonly string _clipName;
        private readonly string _clipCloneName;
        private readonly Dictionary<int, Action?> _actionDic = new();
        private readonly List<Action?> _finishing = new();

        public AnimationEnableChecker(ClipAnimation? anim, string clipName)
        {
            _anim = anim;
            _clipName = clipName;
            _clipCloneName = clipName + ClipAnimation.QueuedCloneSuffix;
        }

        public string ClipName => _clipName;

        public int Count => _actionDic.Count;

        public bool Contains(int eventNum) => _actionDic.ContainsKey(eventNum);

        /// <summary>Stores <paramref name="callback"/> under the number, combined with one stored there before.</summary>
        public void Register(int eventNum, Action? callback) =>
            _actionDic[eventNum] = _actionDic.TryGetValue(eventNum, out var before) ? before + callback : callback;

        /// <summary>True while the clip or its queued copy is enabled on the clip player.</summary>
        public bool IsClipEnabled =>
            EngineObject.Exists(_anim) && (_anim![_clipName]?.Enabled == true || _anim[_clipCloneName]?.Enabled == true);

        /// <summary>The per-frame test: finishes the registrations once the clip no longer plays.</summary>
        public void Check()
        {
            if (_actionDic.Count == 0 || IsClipEnabled) return;
            Finish();
        }

        /// <summary>Runs every stored callback (empty ones skipped) and clears the registrations.</summary>
        public void Finish()
        {
            if (_actionDic.Count == 0) return;
            // The callbacks may register again (an effect hidden and reloaded); run a copy.
            foreach (var action in _actionDic.Values) _finishing.Add(action);
            _actionDic.Clear();
            try
            {
                foreach (var action in _finishing)
                {
                    try { action?.Invoke(); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
            finally
            {
                _finishing.Clear();
            }
        }
    }
}
