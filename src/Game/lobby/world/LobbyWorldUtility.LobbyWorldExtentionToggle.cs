using Engine;
using Game.Core;
using Game.UI;

namespace Game.Lobby.World;

public static partial class LobbyWorldUtility
{
    /// <summary>
    /// A fold-out group of buttons (the emoticon palette): its button opens and closes the group, an item's click
    /// selects it and calls back with its index, and an open group closes by itself after a show time.
    /// </summary>
    public sealed class LobbyWorldExtentionToggle
    {
        public LobbyWorldButton? Button;
        public List<LobbyWorldButton> ButtonList = [];
        /// <summary>Seconds the group stays open; 0 or less keeps it open until closed.</summary>
        public float ShowExtentionTime;
        public SceneObject? ExtentionRoot;
        public ClipAnimation? _extentionRootAnim;
        public Button? CloseButton;
        public Action<int>? CallbackToggle;
        public (AnimationClip? Show, AnimationClip? Hide) _rootAnimClips;
        public float elapasedShowTime;

        public bool IsShow { get; private set; }

        public int SelectedIndex { get; private set; }

        public void InitializeUI(Action<int>? callback)
        {
            Button?.InitializeUI(OnClickShowExtention);
            if (EngineObject.Exists(ExtentionRoot))
            {
                _extentionRootAnim = ExtentionRoot!.GetComponent<ClipAnimation>();
                if (EngineObject.Exists(_extentionRootAnim))
                {
                    _extentionRootAnim!.PlayAutomatically = false;
                    AnimationClip? show = null, hide = null;
                    OrvanUtility.TryGetAnimClips(_extentionRootAnim, ref show, ref hide);
                    _rootAnimClips = (show, hide);
                }
            }
            for (int i = 0; i < ButtonList.Count; i++)
            {
                int index = i;
                if (ButtonList[i] is { Button: not null } item) item.InitializeUI(() => OnClickToggle(index));
            }
            CloseButton?.OnClick.AddListener(() => ShowExtention(false));
            CallbackToggle = callback;
            IsShow = false;
            SelectedIndex = 0;
        }

        private bool _hiding;

        /// <summary>Once a frame: an open group closes when its show time has passed; a closing one hides when its clip ends.</summary>
        public void Update()
        {
            if (_hiding && !(EngineObject.Exists(_extentionRootAnim) && _extentionRootAnim!.IsPlaying))
            {
                _hiding = false;
                if (!IsShow) OrvanUtility.SetActive(false, ExtentionRoot);
            }
            if (!IsShow || ShowExtentionTime <= 0f) return;
            elapasedShowTime += Time.DeltaTime;
            if (elapasedShowTime >= ShowExtentionTime) ShowExtention(false);
        }

        public void OnClickShowExtention() => ShowExtention(!IsShow);

        /// <summary>Opens or closes the group (ignored while its animation plays).</summary>
        public void ShowExtention(bool show)
        {
            bool animated = EngineObject.Exists(_extentionRootAnim);
            if (animated && _extentionRootAnim!.IsPlaying) return;
            IsShow = show;
            elapasedShowTime = 0f;
            if (show)
            {
                OrvanUtility.SetActive(true, ExtentionRoot);
                if (animated && _rootAnimClips.Show is { } clip) _extentionRootAnim!.Play(clip.Name);
                return;
            }
            if (animated && _rootAnimClips.Hide is { } hide && EngineObject.Exists(ExtentionRoot) && ExtentionRoot!.ActiveInHierarchy)
            {
                _extentionRootAnim!.Play(hide.Name);
                _hiding = true;
            }
            else OrvanUtility.SetActive(false, ExtentionRoot);
        }

        /// <summary>Selects an item and calls back; a missing or greyed-out item is ignored.</summary>
        public void OnClickToggle(int index)
        {
            if ((uint)index >= (uint)ButtonList.Count || ButtonList[index] is not { } item) return;
            if (EngineObject.Exists(item.ButtonActivation) && !item.ButtonActivation!.IsEnabled) return;
            SelectedIndex = index;
            CallbackToggle?.Invoke(index);
            UpdateExtentionView();
        }

        public void UpdateExtentionView()
        {
            for (int i = 0; i < ButtonList.Count; i++)
                if (ButtonList[i]?.ButtonActivation is { } look && EngineObject.Exists(look)) look.OnSelectedObject(i == SelectedIndex);
        }

        public void ShowRedDot(int index, bool show)
        {
            if ((uint)index < (uint)ButtonList.Count && ButtonList[index] is { } item) item.ShowRedDot(show);
        }
    }
}
