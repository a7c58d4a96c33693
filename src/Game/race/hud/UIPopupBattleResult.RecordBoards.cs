using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Race.Sound;
using Game.UI;

namespace Game.Race.Hud;

public sealed partial class UIPopupBattleResult
{
    /// <summary>
    /// The common part of the two record boards: the row slots "Pos1", "Pos2" ... of the row list, one row per racer
    /// with end data in rank order (the local player's slot scaled 1.2), the list clip whose events name the row
    /// index, and the leave after the appear clip and a 3 s wait (or OK), which moves the race to ENDING once.
    /// </summary>
    public abstract class RecordBaseState : BaseState
    {
        public const int AutoDisappearMilliseconds = 3000;

        protected ClipAnimation? _itemListAnim;
        protected AnimationEventReceiver? _itemListAnimEventReceiver;
        protected readonly List<RectTransform> _recordItemHerePoints = [];
        protected readonly List<RectTransform> _cachedItemRootList = [];
        protected readonly List<UIBattleResultUserRecordItem> _itemList = [];

        /// <summary>The rows by rank index; none for a racer without end data or beyond the slots.</summary>
        protected readonly List<UIBattleResultUserRecordItem?> _rowByRankIndex = [];
        protected float _durationTime = 0.8f;
        private bool _nextStateDone;

        public ClipAnimation? ItemListAnim { get => _itemListAnim; set => _itemListAnim = value; }
        public Transform? ItemListLayoutGroup { get; set; }
        public Button? OkButton { get; set; }

        public IReadOnlyList<UIBattleResultUserRecordItem> Items => _itemList;
        public IReadOnlyList<RectTransform> Slots => _cachedItemRootList;

        /// <summary>How many times this board moved the race to ENDING.</summary>
        public int EndingRequests { get; private set; }

        public bool IsWaitingToDisappear => _waitingToDisappear;

        public override void InitializeView(UIPopupBattleResult parent)
        {
            base.InitializeView(parent);
            if (_itemListAnim is not null && _itemListAnim.SceneObject.GetComponent<AnimationEventReceiver>() is { } receiver)
            {
                _itemListAnimEventReceiver = receiver;
                receiver.AnimatorHandler -= OnAnimationEvent;
                receiver.AnimatorHandler += OnAnimationEvent;
            }
            if (_rootAnim is not null) _rootAnim.PlayAutomatically = false;
            _recordItemHerePoints.Clear();
            _cachedItemRootList.Clear();
            if (ItemListLayoutGroup is { } group)
            {
                for (int i = 0; i < group.ChildCount; i++)
                {
                    if (group.SceneObject.FindInChildren(SlotName(i)) is not { } slot || slot.Transform.ChildCount == 0) continue;
                    slot.Transform.LocalScale = Vector3.One;
                    _cachedItemRootList.Add(RectTransform.Of(slot));
                    _recordItemHerePoints.Add(RectTransform.Of(slot.Transform.GetChild(0).SceneObject));
                }
            }
            ShowSlots(RaceStorage.UserDic.Count);
            OkButton?.OnClick.AddListener(OnClickOkButton);
        }

        private static readonly string[] SlotNames = ["Pos1", "Pos2", "Pos3", "Pos4", "Pos5", "Pos6", "Pos7", "Pos8"];

        private static string SlotName(int i) => i < SlotNames.Length ? SlotNames[i] : string.Format(System.Globalization.CultureInfo.InvariantCulture, "Pos{0}", i + 1);

        /// <summary>The first <paramref name="count"/> slots show; the rest of the list is closed up.</summary>
        private void ShowSlots(int count)
        {
            for (int i = 0; i < _cachedItemRootList.Count; i++)
            {
                var slot = _cachedItemRootList[i].SceneObject;
                if (slot.ActiveSelf != i < count) slot.SetActive(i < count);
            }
        }

        /// <summary>
        /// One new row per ranked racer with end data, in rank order: a copy of the row template of the racer's kind
        /// (<paramref name="factoryOf"/>) under the "here" point of the slot of its rank index, the local player's slot
        /// scaled 1.2.
        /// </summary>
        protected void CreateRows(Func<ActorUser, Func<Transform, UIBattleResultUserRecordItem>?> factoryOf, Action<UIBattleResultUserRecordItem>? added = null)
        {
            _itemList.Clear();
            _rowByRankIndex.Clear();
            var ranked = RaceStorage.UserRankList;
            for (int i = 0; i < ranked.Count; i++)
            {
                _rowByRankIndex.Add(null);
                var user = ranked[i];
                if (user.GameEndData is not { } data) continue;
                _cachedItemRootList[i].LocalScale = RaceStorage.Me is { } me && me.UserIndex == user.UserIndex ? Vector3.One * 1.2f : Vector3.One;
                if (factoryOf(user) is not { } make) continue;
                var item = make(_recordItemHerePoints[i].Transform);
                item.SceneObject.SetActive(true);
                var rect = RectTransform.Of(item.SceneObject);
                rect.AnchoredPosition = Vector2.Zero;
                rect.LocalScale = Vector3.One;
                item.Initialize();
                item.UpdateGameEndData(data);
                _itemList.Add(item);
                _rowByRankIndex[i] = item;
                added?.Invoke(item);
            }
        }

        protected static void Destroy(SceneObject o) => EngineObject.Destroy(o);

        /// <summary>The row of rank index <paramref name="index"/>, none when it has no row.</summary>
        public UIBattleResultUserRecordItem? RowAt(int index) => (uint)index < (uint)_rowByRankIndex.Count ? _rowByRankIndex[index] : null;

        protected void AppearSequence()
        {
            _nextStateDone = false;
            if (OkButton is not null) OkButton.Interactable = true;
            _root?.SetActive(true);
            if (!(HasAppear && Play(_rootAnim, _appear, _startAutoDisappear ??= StartAutoDisappear))) StartAutoDisappear();
            if (_itemListAnim is not null) PlayClip(_itemListAnim, _itemListAnim.Clip, null);
        }

        private Action? _startAutoDisappear, _disappeared;
        private static readonly Action<object?> AutoDisappearDue = static o => ((RecordBaseState)o!).OnAutoDisappearDue();
        private int _autoDisappearSerial;
        private bool _waitingToDisappear;

        /// <summary>The board stays <see cref="AutoDisappearMilliseconds"/> once it appeared, then leaves (a frame timer, no task).</summary>
        private void StartAutoDisappear()
        {
            if (!_isEnter) return;
            _waitingToDisappear = true;
            _autoDisappearSerial++;
            _dueSerial = _autoDisappearSerial;
            Tasks.After(AutoDisappearMilliseconds / 1000f, AutoDisappearDue, this);
        }

        private int _dueSerial;

        private void OnAutoDisappearDue()
        {
            // A cancelled or restarted wait leaves its timer behind: only the newest, still waiting, counts.
            if (!_waitingToDisappear || _dueSerial != _autoDisappearSerial) return;
            _waitingToDisappear = false;
            NextState();
        }

        private void CancelAutoDisappear()
        {
            _waitingToDisappear = false;
            _autoDisappearSerial++;
        }

        /// <summary>The board leaves and the race moves to ENDING; only once per showing.</summary>
        protected void NextState()
        {
            if (_nextStateDone) return;
            _nextStateDone = true;
            if (OkButton is not null) OkButton.Interactable = false;
            if (!(HasDisappear && Play(_rootAnim, _disappear, _disappeared ??= Disappeared))) Disappeared();
        }

        private void Disappeared()
        {
            EndingRequests++;
            _root?.SetActive(false);
            RaceManager.SetRaceState(RaceManager.RaceState.ENDING).Forget();
        }

        public void OnClickOkButton()
        {
            CancelAutoDisappear();
            NextState();
        }

        public override void Exit()
        {
            _isEnter = false;
            CancelAutoDisappear();
            if (_itemListAnimEventReceiver is not null) _itemListAnimEventReceiver.AnimatorHandler -= OnAnimationEvent;
            // Cleared before it left by itself (the ending came first): it does not stay under the next board.
            if (!_nextStateDone) _root?.SetActive(false);
        }

        /// <summary>A row appeared in the list clip (its index in the event).</summary>
        public virtual void OnAnimationEvent(AnimationEvent aniEvent)
        {
            int i = aniEvent.IntParameter, n = RaceStorage.UserCount;
            if (i < 0 || i >= n) return;
            if (i == n - 1 && i <= 6) JumpCurrentClip(_rootAnim, 2f);
        }
    }

    /// <summary>The team race's record board: rows by team colour, each row's points and the two team totals counting up.</summary>
    public sealed class TeamScoreBoard : RecordBaseState
    {
        public const float WINNER_TIME = 1f;
        public const float LOSER_TIME = 1f;

        private CancellationTokenSource? _cancelToken;
        private int _blueTotalPoint;
        private int _redTotalPoint;

        public RectTransform? TemplateRecordItemBlue { get; set; }
        public RectTransform? TemplateRecordItemRed { get; set; }
        public Func<Transform, UIBattleResultUserRecordItem>? BlueRowFactory { get; set; }
        public Func<Transform, UIBattleResultUserRecordItem>? RedRowFactory { get; set; }
        public Label? BluePoint { get; set; }
        public Label? RedPoint { get; set; }

        public int BlueTotalPoint => _blueTotalPoint;
        public int RedTotalPoint => _redTotalPoint;
        public bool IsCountingTotals => _cancelToken is not null;

        public override State State => State.TeamRecordBoard;

        public override float GetTimeLimitToStay() => 10f;

        public override void InitializeView(UIPopupBattleResult parent)
        {
            base.InitializeView(parent);
            TemplateRecordItemBlue?.SceneObject.SetActive(false);
            TemplateRecordItemRed?.SceneObject.SetActive(false);
        }

        private Func<Transform, UIBattleResultUserRecordItem>? TeamRow(ActorUser user) => user.GameEndData?.Team == TeamType.Blue ? BlueRowFactory : RedRowFactory;

        private Func<ActorUser, Func<Transform, UIBattleResultUserRecordItem>?>? _teamRow;

        private void AddToTotal(UIBattleResultUserRecordItem item)
        {
            if (item.TeamType == TeamType.Blue) _blueTotalPoint += item.Score;
            else if (item.TeamType == TeamType.Red) _redTotalPoint += item.Score;
        }

        private Action<UIBattleResultUserRecordItem>? _addToTotal;

        public override void Enter()
        {
            _isEnter = true;
            if (BluePoint is not null) BluePoint.Text = "0";
            if (RedPoint is not null) RedPoint.Text = "0";
            _blueTotalPoint = _redTotalPoint = 0;
            CreateRows(_teamRow ??= TeamRow, _addToTotal ??= AddToTotal);
            AppearSequence();
        }

        public override void OnAnimationEvent(AnimationEvent aniEvent)
        {
            int i = aniEvent.IntParameter, n = RaceStorage.UserCount;
            if (i < 0 || i >= n) return;
            RowAt(i)?.PlayScore(_durationTime).Forget();
            if (i != n - 1) return;
            if (i <= 7) JumpCurrentClip(_rootAnim, 2f);
            PlayScoreCalculating().Forget();
        }

        private async Task PlayScoreCalculating()
        {
            var source = _cancelToken = new CancellationTokenSource();
            try
            {
                await Tasks.DelayMs(1000, false, source.Token);
                UISound.Play(UIType.ResultPointGet);
                float elapsed = 0f;
                while (elapsed < 1f)
                {
                    elapsed += Time.DeltaTime;
                    SetNumber(BluePoint, (int)(Math.Clamp(elapsed / WINNER_TIME, 0f, 1f) * _blueTotalPoint));
                    SetNumber(RedPoint, (int)(Math.Clamp(elapsed / LOSER_TIME, 0f, 1f) * _redTotalPoint));
                    await Tasks.NextFrame(source.Token);
                }
                SetNumber(BluePoint, _blueTotalPoint);
                SetNumber(RedPoint, _redTotalPoint);
            }
            catch (OperationCanceledException) { }
            finally
            {
                source.Dispose();
                if (ReferenceEquals(_cancelToken, source)) _cancelToken = null;
            }
        }
    }

    /// <summary>The solo race's record board: rank, nickname and lap time per racer; no OK button.</summary>
    public sealed class RankBoard : RecordBaseState
    {
        public RectTransform? TemplateRecordItem { get; set; }
        public Func<Transform, UIBattleResultUserRecordItem>? RowFactory { get; set; }

        public override State State => State.RankRecordBoard;

        public override float GetTimeLimitToStay() => BattleResultHooks.TutorialWithoutLobbyButton() ? float.MaxValue : 10f;

        public override void InitializeView(UIPopupBattleResult parent)
        {
            base.InitializeView(parent);
            TemplateRecordItem?.SceneObject.SetActive(false);
        }

        private Func<ActorUser, Func<Transform, UIBattleResultUserRecordItem>?>? _oneRow;

        public override void Enter()
        {
            _isEnter = true;
            OkButton?.SceneObject.SetActive(false);
            CreateRows(_oneRow ??= _ => RowFactory);
            AppearSequence();
        }

        /// <summary>Ends the tutorial race without a scene change and starts the next tutorial.</summary>
        public void OnClickNextTutorialButton()
        {
            TutorialManager.IsTutorialActive = false;
            RaceManager.GetInstance?.EndRace(false);
            TutorialManager.OnNextTutorialButton();
        }
    }
}
