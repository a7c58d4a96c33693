using Engine;
using Game.Race.Session;

namespace Game.Race.Hud;

public sealed partial class UIPopupBattleResult
{
    /// <summary>
    /// One board of the result popup: its root with an optional legacy animation whose clips end in "Appear" and
    /// "DisAppear", and the auto-advance that moves the popup on once the board stayed its time limit (never while a
    /// match-request popup is open; the time keeps growing and the board moves on the frame after it closes).
    /// </summary>
    public abstract class BaseState
    {
        protected SceneObject? _root;
        protected ClipAnimation? _rootAnim;
        protected AnimationClip? _appear;
        protected AnimationClip? _disappear;
        protected UIPopupBattleResult? _parent;
        protected bool _isEnter;
        protected float _elapsedTime;

        public SceneObject? Root { get => _root; set => _root = value; }

        public bool IsEnter => _isEnter;

        public float ElapsedTime => _elapsedTime;

        public UIPopupBattleResult? Parent => _parent;

        public abstract State State { get; }

        public virtual void InitializeView(UIPopupBattleResult parent)
        {
            _parent = parent;
            if (_root is null) return;
            _rootAnim = _root.GetComponent<ClipAnimation>();
            if (_rootAnim is null) return;
            FindClips(_rootAnim, out _appear, out _disappear);
        }

        public virtual void Enter() => _isEnter = true;

        public virtual void Exit() => _isEnter = false;

        public virtual void Update()
        {
            if (!_isEnter) return;
            _elapsedTime += Time.DeltaTime;
            if (BattleResultHooks.MatchRequestOpen()) return;
            if (_elapsedTime < GetTimeLimitToStay()) return;
            _elapsedTime = 0f;
            _parent?.EnterNextState();
        }

        public virtual void OnClickDeviceEscape() { }

        public virtual void SetEnableUI(bool isEnabled) => _root?.SetActive(isEnabled);

        public virtual float GetTimeLimitToStay() => 20f;

        protected bool HasAppear => _rootAnim is not null && _appear is not null;

        protected bool HasDisappear => _rootAnim is not null && _disappear is not null;

        /// <summary>The appear and disappear clips of an animation: names ending in "Appear" (but not "DisAppear") and "DisAppear", any case.</summary>
        public static void FindClips(ClipAnimation anim, out AnimationClip? appear, out AnimationClip? disappear)
        {
            appear = null;
            disappear = null;
            foreach (var state in anim.States)
            {
                var name = state.Clip.Name;
                if (name.EndsWith("DisAppear", StringComparison.OrdinalIgnoreCase)) disappear ??= state.Clip;
                else if (name.EndsWith("Appear", StringComparison.OrdinalIgnoreCase)) appear ??= state.Clip;
            }
        }

        /// <summary>
        /// Makes <paramref name="clip"/> the animation's current clip and plays it; <paramref name="ended"/> runs once
        /// it stops (a later frame). False, with nothing run, when there is no animation or clip.
        /// </summary>
        public static bool PlayClip(ClipAnimation? anim, AnimationClip? clip, Action? ended) => PlayClip(anim, clip, ended, null);

        /// <summary>
        /// <see cref="PlayClip(ClipAnimation?, AnimationClip?, Action?)"/> whose end <paramref name="owner"/> watches
        /// in its frame step (a kept record, no task); without an owner a task waits for it.
        /// </summary>
        public static bool PlayClip(ClipAnimation? anim, AnimationClip? clip, Action? ended, UIPopupBattleResult? owner)
        {
            if (anim is null || clip is null || !EngineObject.Exists(anim)) return false;
            if (anim[clip.Name] is null) anim.AddClip(clip);
            anim.Clip = clip;
            anim.Play(clip.Name);
            if (ended is null) return true;
            if (owner is not null && EngineObject.Exists(owner)) owner.WaitForClip(anim, clip.Name, ended);
            else WhenStopped(anim, clip.Name, ended).Forget();
            return true;
        }

        /// <summary>Plays a clip of this board; its end is watched by the popup.</summary>
        protected bool Play(ClipAnimation? anim, AnimationClip? clip, Action? ended) => PlayClip(anim, clip, ended, _parent);

        private static async Task WhenStopped(ClipAnimation anim, string name, Action ended)
        {
            await Tasks.WaitWhile(() => EngineObject.Exists(anim) && anim.IsPlayingClip(name) && anim.SceneObject.ActiveInHierarchy);
            ended();
        }

        /// <summary>Moves the state of the animation's current clip to <paramref name="seconds"/>.</summary>
        protected static void JumpCurrentClip(ClipAnimation? anim, float seconds)
        {
            if (anim?.Clip is { } clip && anim[clip.Name] is { } state) state.Time = seconds;
        }

        /// <summary>Writes <paramref name="value"/> in <paramref name="format"/> without making a string.</summary>
        internal static void SetNumber(Label? label, int value, ReadOnlySpan<char> format = default)
        {
            if (label is null) return;
            Span<char> buffer = stackalloc char[24];
            if (value.TryFormat(buffer, out int written, format, System.Globalization.CultureInfo.InvariantCulture)) label.SetText(buffer[..written]);
        }
    }

    /// <summary>The finish or retire banner with the seconds left of the race's closing countdown.</summary>
    public sealed class RaceFinish : BaseState
    {
        public enum FinishType { None = 0, GoalIn = 1, Retire = 2 }

        private FinishType _finishType;
        private int _remainTimeInt = -1;
        private AnimationClip? _appearAnimationClip;
        private AnimationClip? _disAppearAnimationClip;
        private bool _disappearPlayed;

        public ClipAnimation? Finish { get; set; }
        public ClipAnimation? Retire { get; set; }
        public Label? RemainTimeText { get; set; }

        public FinishType Type => _finishType;

        public int RemainTimeInt => _remainTimeInt;

        public override State State => State.RaceFinish;

        public override float GetTimeLimitToStay() => BattleResultHooks.TutorialWithoutFinishCountdown() ? float.MaxValue : 20f;

        public void SetFinishType(FinishType type)
        {
            _finishType = type;
            Finish?.SceneObject.SetActive(type == FinishType.GoalIn);
            Retire?.SceneObject.SetActive(type == FinishType.Retire);
            var banner = type == FinishType.GoalIn ? Finish : type == FinishType.Retire ? Retire : null;
            _appearAnimationClip = _disAppearAnimationClip = null;
            _disappearPlayed = false;
            if (banner is not null)
            {
                FindClips(banner, out _appearAnimationClip, out _disAppearAnimationClip);
                PlayClip(banner, _appearAnimationClip, null);
            }
            if (type == FinishType.GoalIn) Sound.SoundManager.GetInstance?.BgmOnly(true);
        }

        public override void Enter()
        {
            _isEnter = true;
            _root?.SetActive(true);
            if (HasAppear) PlayClip(_rootAnim, _appear, null);
            _remainTimeInt = BattleResultHooks.TutorialWithoutFinishCountdown() ? 0 : -1;
        }

        public override void Update()
        {
            base.Update();
            if (!_isEnter) return;
            double seconds = Math.Ceiling((_parent!.ExpiredCountDownTime - RaceBattleLink.UtcNow).TotalSeconds);
            int remain = seconds is > int.MaxValue or < int.MinValue or double.NaN ? -1 : (int)seconds;
            if (remain < 0)
            {
                // The banner leaves once; a clip that ended is not started again.
                if (_finishType == FinishType.GoalIn && !_disappearPlayed) _disappearPlayed = PlayClip(Finish, _disAppearAnimationClip, null);
                remain = 0;
            }
            if (remain == _remainTimeInt) return;
            _remainTimeInt = remain;
            SetNumber(RemainTimeText, remain);
        }

        private Action? _hideRoot;

        public override void Exit()
        {
            _isEnter = false;
            if (HasDisappear && Play(_rootAnim, _disappear, _hideRoot ??= HideRoot)) return;
            HideRoot();
        }

        /// <summary>The banner's disappear clip ended; a board shown again meanwhile stays.</summary>
        private void HideRoot()
        {
            if (!_isEnter) _root?.SetActive(false);
        }

        public override void SetEnableUI(bool isEnabled)
        {
            _root?.SetActive(isEnabled);
            Finish?.SceneObject.SetActive(isEnabled);
            Retire?.SceneObject.SetActive(isEnabled);
        }
    }
}
