using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.ClientState;
using Game.Protocol.Enums;
using Game.Race.Cameras;
using Game.Race.Session;
using Game.Race.Sound;

namespace Game.Race.Hud;

public sealed partial class UIPopupBattleResult
{
    /// <summary>A podium name tag: the racer's name and rank over its podium driver, and an add-friend button.</summary>
    public sealed class NameHud
    {
        private bool _isUser;
        private long _accountSN;
        private Action<long, bool>? _addFriendCallback;

        public SceneObject? Root { get; set; }
        public SceneObject? SoloBg { get; set; }
        public SceneObject? BlueBg { get; set; }
        public SceneObject? RedBg { get; set; }
        public List<Label> NameText { get; } = [];
        public List<Label> RankText { get; } = [];
        public List<Button> AddFriendBtn { get; } = [];

        public long AccountSN => _accountSN;
        public bool IsUser => _isUser;

        /// <summary>
        /// Binds the add-friend buttons to <paramref name="callback"/>; they show exactly when a request to the account
        /// is valid, computer rivals included (the human flag only goes on to the callback).
        /// </summary>
        public void SetActiveFriendButton(long accountSN, bool isUser, Action<long, bool> callback)
        {
            _accountSN = accountSN;
            _isUser = isUser;
            _addFriendCallback += callback;
            bool show = IsValidFriendRequesting(accountSN);
            foreach (var button in AddFriendBtn)
            {
                button.SceneObject.SetActive(show);
                if (show) button.OnClick.AddListener(OnClickAddFriend);
            }
        }

        public void OnClickAddFriend()
        {
            _addFriendCallback?.Invoke(_accountSN, _isUser);
            foreach (var button in AddFriendBtn) button.SceneObject.SetActive(false);
        }

        /// <summary>A request may go out unless the account is the player's own, a list is full, or the two already know each other.</summary>
        public static bool IsValidFriendRequesting(long accountSN)
        {
            var user = UserData.Instance;
            var friends = user.Friend;
            if (accountSN == user.AccountSN) return false;
            if (friends.IsFullFriendsCount || friends.IsFullRequestCount) return false;
            return !(friends.ContainsFriend(accountSN) || friends.ContainsRequest(accountSN) || friends.ContainsReceive(accountSN) || friends.ContainsBlock(accountSN));
        }
    }

    // ---- podium name tags ---------------------------------------------------------------------------------------

    // The winner of each tag place, and the timeline whose podium models the tags follow: a place whose model the
    // podium has not staged yet gets its tag once it has.
    private readonly ActorUser?[] _rankerUsers = new ActorUser?[4];
    private DirectingTimeLineType _rankerDirecting;

    /// <summary>
    /// Shows a tag over each podium winner: in team races the winners in rank order, in solo races by rank. A winner
    /// whose driver the podium stages later (the winners' board can come before its podium) gets the tag then.
    /// </summary>
    public void InitializeRankerNameHud(DirectingTimeLineType directingType)
    {
        _rankerNameRoot?.SceneObject.SetActive(true);
        foreach (var hud in _nameHuds) hud.Root?.SetActive(false);
        Array.Clear(_rankerModelList);
        Array.Clear(_rankerUsers);
        _rankerDirecting = directingType;
        bool team = RaceStorage.MatchType == RaceMatchType.Team;
        int place = 0;
        foreach (var user in RaceStorage.UserRankList)
        {
            if (user.GameEndData is not { Win: true } data) continue;
            SetPlayerNickName(directingType, team ? place++ : data.Rank - 1, user);
        }
    }

    private Action<long, bool>? _onClickAddFriend;

    private void SetPlayerNickName(DirectingTimeLineType directingType, int place, ActorUser user)
    {
        if (place < 0 || place >= _nameHuds.Length) return;
        _rankerUsers[place] = user;
        var model = DirectingTimeLineManager.GetInstance?.GetDriverModel(directingType, user.UserIndex);
        if (model is null) return;
        _rankerModelList[place] = model;
        var hud = _nameHuds[place];
        hud.Root?.SetActive(true);
        if (!RaceStorage.UserDic.TryGetValue(user.UserIndex, out var actor)) actor = user;
        var teamType = actor.TeamType;
        hud.SoloBg?.SetActive(teamType == TeamType.None);
        hud.BlueBg?.SetActive(teamType == TeamType.Blue);
        hud.RedBg?.SetActive(teamType == TeamType.Red);
        foreach (var label in hud.NameText) label.Text = actor.UserInfo.NickName ?? string.Empty;
        int rank = actor.GameEndData?.Rank ?? 0;
        foreach (var label in hud.RankText)
        {
            if (rank == 0) label.Text = "-";
            else BaseState.SetNumber(label, rank);
        }
        hud.SetActiveFriendButton(actor.AccountNo, actor.PlayerType != PlayerType.AI, _onClickAddFriend ??= OnClickAddFriend);
    }

    public void TurnOffRankerNameHud() => _rankerNameRoot?.SceneObject.SetActive(false);

    private void UpdateNamePosition()
    {
        if (_rankerNameRoot is null || !_rankerNameRoot.SceneObject.ActiveInHierarchy) return;
        for (int i = 0; i < _rankerModelList.Length; i++)
        {
            if (_rankerModelList[i] is null && _rankerUsers[i] is { } winner && EngineObject.Exists(winner)) SetPlayerNickName(_rankerDirecting, i, winner);
            var model = _rankerModelList[i];
            if (model is null) continue;
            var root = _nameHuds[i].Root;
            if (root is null) continue;
            bool active = EngineObject.Exists(model) && model.SceneObject.ActiveInHierarchy;
            if (root.ActiveSelf != active) root.SetActive(active);
            if (active) root.Transform.Position = GetScreenPosition(model);
        }
    }

    /// <summary>Where a tag over <paramref name="model"/> sits on the name root: its point above the model seen by the podium camera.</summary>
    public Vector3 GetScreenPosition(Transform model)
    {
        if (!SceneObject.ActiveInHierarchy || _rankerNameRoot is null) return Vector3.Zero;
        var camera = DirectingTimeLineManager.GetInstance is { IsInitialized: true } m ? m.RenderCamera : null;
        if (camera is null || !EngineObject.Exists(camera)) return Vector3.Zero;
        var v = camera.WorldToViewportPoint(model.Position + new Vector3(0f, NameHudHeight, 0f));
        var root = _rankerNameRoot;
        var scale = root.LossyScale;
        var at = root.Position;
        return new Vector3((v.X - 0.5f) * root.Width * scale.X + at.X, (v.Y - 0.5f) * root.Height * scale.Y + at.Y, at.Z);
    }

    /// <summary>The winners' board over the podium picture, with the name tags; the next button or its time limit moves on.</summary>
    public sealed class WinBoard : BaseState
    {
        public enum DirectionType { None = 0, Show = 1, ShowDone = 2, Done = 3 }

        private DirectionType _currentDirectionType;

        /// <summary>Banners per outcome: 0 solo race, 1 Blue won, 2 Red won.</summary>
        public List<RectTransform> WinBoardByTeamType { get; } = [];
        public RawImage? SoloView { get; set; }
        public RawImage? TeamView { get; set; }
        public Button? NextStateButton { get; set; }

        public DirectionType Direction => _currentDirectionType;

        public override State State => State.WinBoard;

        public override float GetTimeLimitToStay() => 10f;

        public override void InitializeView(UIPopupBattleResult parent)
        {
            base.InitializeView(parent);
            NextStateButton?.OnClick.AddListener(OnClickNextButton);
        }

        public override void Enter()
        {
            _isEnter = true;
            _currentDirectionType = DirectionType.None;
            _root?.SetActive(true);
            if (HasAppear)
            {
                _currentDirectionType = DirectionType.Show;
                Play(_rootAnim, _appear, _appeared ??= Appeared);
            }
            foreach (var banner in WinBoardByTeamType) banner.SceneObject.SetActive(false);
            SoloView?.SceneObject.SetActive(false);
            TeamView?.SceneObject.SetActive(false);
            _parent!.InitializeRankerNameHud(DirectingTimeLineType.Podium);
            RawImage? view;
            if (RaceStorage.MatchType == RaceMatchType.Team)
            {
                var win = RaceStorage.ResultInfo.WinTeam;
                if (WinBoardByTeamType.Count > 1) WinBoardByTeamType[1].SceneObject.SetActive(win == TeamType.Blue);
                if (WinBoardByTeamType.Count > 2) WinBoardByTeamType[2].SceneObject.SetActive(win == TeamType.Red);
                view = TeamView;
            }
            else
            {
                if (WinBoardByTeamType.Count > 0) WinBoardByTeamType[0].SceneObject.SetActive(true);
                view = SoloView;
            }
            if (view is not null)
            {
                view.Texture = _parent.RenderTexture;
                view.SceneObject.SetActive(true);
            }
            UISound.Play(UIType.ResultCheering);
        }

        private Action? _appeared, _disappeared;

        private void Appeared()
        {
            if (_currentDirectionType == DirectionType.Show) _currentDirectionType = DirectionType.ShowDone;
        }

        private void Disappeared()
        {
            if (_isEnter) _parent?.EnterNextState();
        }

        public void OnClickNextButton()
        {
            if (_currentDirectionType == DirectionType.Done) return;
            _currentDirectionType = DirectionType.Done;
            if (!(HasDisappear && Play(_rootAnim, _disappear, _disappeared ??= Disappeared))) _parent?.EnterNextState();
        }

        public override void OnClickDeviceEscape()
        {
            if (_rootAnim is { IsPlaying: true } anim && anim.Clip is { } clip && anim[clip.Name] is { } state)
            {
                state.NormalizedTime = 1f;
                _currentDirectionType = DirectionType.ShowDone;
                return;
            }
            OnClickNextButton();
        }

        public override void Exit()
        {
            _isEnter = false;
            _root?.SetActive(false);
            _parent?.TurnOffRankerNameHud();
        }
    }
}
