using System.Globalization;
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.World;
using Game.Race.Actors;
using Game.UI;

namespace Game.Lobby.Shell;

/// <summary>
/// The world page's HUD view. Stands in for the lobby world HUD (its panels, drive buttons, minimap, chat and item
/// buttons), which grows here: a top bar with the page buttons, a coin line, the black background of channel changes
/// (<see cref="ShowBlackBg"/>), the name-tag template handed to the world, and the arrow keys on my car's input (up
/// the throttle, down the brake, left and right the steering; released while a popup is open). On entry it wakes
/// the cars. Main thread.
/// </summary>
public sealed class UILobbyWorldPageView : UIBasePageView
{
    public Label? InfoLabel { get; set; }

    public Image? BlackBg { get; set; }

    public WorldPlayerName? NameTemplate { get; set; }

    private LobbyWorld? _world;
    private bool _templateGiven;
    private float _bgFrom, _bgTo, _bgTime, _bgDuration;
    private TaskCompletionSource? _bgDone;
    private bool _up, _down, _left, _right;

    /// <summary>The cars announced to the minimap (the minimap itself is not built yet).</summary>
    public List<ActorWorld> MinimapUsers { get; } = [];

    public int ChatRebindCount { get; private set; }

    public LobbyWorld? World => _world ??= (Page as UILobbyWorldPage)?.GetLobbyWorld();

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        if (World is { } world)
        {
            if (!_templateGiven && NameTemplate is not null)
            {
                _templateGiven = true;
                world.SetPlayerNameObject(NameTemplate);
            }
            world.ActiveActor();
        }
        RefreshInfo();
    }

    public override void Exit()
    {
        ReleaseKeys();
        base.Exit();
    }

    /// <summary>Fades the black background in or out over <paramref name="seconds"/>; completes when it is done.</summary>
    public Task ShowBlackBg(bool show, float seconds)
    {
        _bgDone?.TrySetResult();
        if (BlackBg is null) return Task.CompletedTask;
        BlackBg.SceneObject.SetActive(true);
        _bgFrom = BlackBg.Color.A;
        _bgTo = show ? 1f : 0f;
        _bgTime = 0f;
        _bgDuration = Math.Max(0f, seconds);
        _bgDone = new TaskCompletionSource();
        if (_bgDuration == 0f) StepBg(0f);
        return _bgDone.Task;
    }

    public bool IsBlackBgShown => BlackBg is { } bg && bg.SceneObject.ActiveSelf && bg.Color.A > 0f;

    private void StepBg(float dt)
    {
        if (_bgDone is null || BlackBg is null) return;
        _bgTime += dt;
        float t = _bgDuration > 0f ? Math.Clamp(_bgTime / _bgDuration, 0f, 1f) : 1f;
        BlackBg.Color = BlackBg.Color.WithAlpha(float.Lerp(_bgFrom, _bgTo, t));
        if (t < 1f) return;
        if (_bgTo <= 0f) BlackBg.SceneObject.SetActive(false);
        var done = _bgDone;
        _bgDone = null;
        done.TrySetResult();
    }

    public void ResetAllUsers()
    {
        MinimapUsers.Clear();
        if (World is not { } world) return;
        foreach (var a in world.Actors.Values)
            if (Exists(a) && !a.IsActionState(ActorWorld.ExState.Loading)) MinimapUsers.Add(a);
    }

    public void JoinUser(ActorWorld actor)
    {
        if (!MinimapUsers.Contains(actor)) MinimapUsers.Add(actor);
    }

    public void ReregistChatCallback() => ChatRebindCount++;

    public void UpdateSpeakerAndMic() { }

    public void HideDailyMission() { }

    public void RefreshInfo()
    {
        if (InfoLabel is null || LobbyWorldManager.GetInstance is not { } m) return;
        var text = string.Create(CultureInfo.InvariantCulture, $"Coins today {m.GainDailyCoinCount}/{m.MaxDailyCoinCount}   since the last race {m.GainWorldCoinCount}/{m.MaxWorldCoinCount}");
        if (InfoLabel.Text != text) InfoLabel.Text = text;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        StepBg(Time.DeltaTime);
        if (!IsEnter) return;
        RefreshInfo();
        DriveByKeys();
    }

    private void DriveByKeys()
    {
        if (World?.Me is not { } car || !Exists(car)) return;
        bool free = UIPopupManager.OpenedPopupList.Count == 0;
        SetKey(ref _up, free && Input.GetKey(Key.Up), on => car.SetActorState(ActorState.THROTTLE_ON, on, 0));
        SetKey(ref _down, free && Input.GetKey(Key.Down), on => car.SetActorState(ActorState.BREAK_ON, on, 0));
        SetKey(ref _left, free && Input.GetKey(Key.Left), on => car.OnPressedLeft(on, ButtonSourcesType.DirectionPad));
        SetKey(ref _right, free && Input.GetKey(Key.Right), on => car.OnPressedRight(on, ButtonSourcesType.DirectionPad));
    }

    private static void SetKey(ref bool held, bool now, Action<bool> apply)
    {
        if (held == now) return;
        held = now;
        apply(now);
    }

    private void ReleaseKeys()
    {
        if (World?.Me is not { } car || !Exists(car))
        {
            _up = _down = _left = _right = false;
            return;
        }
        SetKey(ref _up, false, on => car.SetActorState(ActorState.THROTTLE_ON, on, 0));
        SetKey(ref _down, false, on => car.SetActorState(ActorState.BREAK_ON, on, 0));
        SetKey(ref _left, false, on => car.OnPressedLeft(on, ButtonSourcesType.DirectionPad));
        SetKey(ref _right, false, on => car.OnPressedRight(on, ButtonSourcesType.DirectionPad));
    }

    // ---- the view built by code --------------------------------------------------------------------------------

    /// <summary>The view: top bar with the page buttons, the coin line, the name-tag layer with its template, the black background on top.</summary>
    public static SceneObject Build(LobbyPageType[] pages)
    {
        var rect = UiFactory.CreateRect("LobbyWorldPageView", null, new Vector2(1280f, 720f));
        var tags = UiFactory.CreateStretched("NameTags", rect.Transform);
        var view = rect.SceneObject.AddComponent<UILobbyWorldPageView>();
        view.NameTemplate = BuildNameTag(tags);

        var bar = UiFactory.CreateImage("TopBar", rect.Transform, HUDLobbyTemplate.BarColor);
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 76f));
        var title = UiFactory.CreateLabel("Title", bar.Transform, "Lobby world", 34f, TextAnchor.MiddleLeft, new Vector2(600f, 60f));
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(600f, 60f));
        var info = UiFactory.CreateLabel("Info", rect.Transform, string.Empty, 22f, TextAnchor.MiddleLeft, new Vector2(900f, 36f));
        info.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -92f), new Vector2(900f, 36f));
        view.InfoLabel = info;
        var help = UiFactory.CreateLabel("Help", rect.Transform, "Arrow keys drive   A/D look around   Q/E zoom   C camera behind", 18f, TextAnchor.MiddleLeft, new Vector2(900f, 30f));
        help.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24f, 16f), new Vector2(900f, 30f));
        for (int i = 0; i < pages.Length; i++)
        {
            var target = pages[i];
            var caption = HUDLobbyTemplate.PageCaption(target);
            var button = UiFactory.CreateButton(caption.Replace(' ', '_') + "Button", rect.Transform, caption, new Vector2(260f, 56f), HUDLobbyTemplate.PageButtonColor);
            button.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-28f, -110f - 72f * i), new Vector2(260f, 56f));
            button.OnClick.AddListener(() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, target));
        }
        var bg = UiFactory.CreateImage("BlackBg", rect.Transform, new Color(0f, 0f, 0f, 0f));
        bg.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        bg.RaycastTarget = false;
        bg.SceneObject.SetActive(false);
        view.BlackBg = bg;
        return rect.SceneObject;
    }

    private static WorldPlayerName BuildNameTag(RectTransform layer)
    {
        var tag = BuildNameTag(layer, layer.Transform);
        tag.MakeCopy = parent => BuildNameTag(layer, parent ?? layer.Transform);
        return tag;
    }

    private static WorldPlayerName BuildNameTag(RectTransform layer, Transform parent)
    {
        var holder = UiFactory.CreateRect("NameTag", parent, new Vector2(10f, 10f));
        var tag = holder.SceneObject.AddComponent<WorldPlayerName>();
        tag._parentTransform = layer;

        var name = UiFactory.CreateImage("Name", holder.Transform, new Color(0.06f, 0.08f, 0.14f, 0.78f), new Vector2(200f, 34f));
        name.RaycastTarget = false;
        var label = UiFactory.CreateLabel("NameText", name.Transform, string.Empty, 20f, TextAnchor.MiddleCenter, new Vector2(196f, 32f));
        label.RaycastTarget = false;
        tag._root = name.SceneObject;
        tag._textName = label;

        var chat = UiFactory.CreateImage("Chat", holder.Transform, new Color(1f, 1f, 1f, 0.92f), new Vector2(220f, 70f), new Vector2(0f, 62f));
        chat.RaycastTarget = false;
        var chatText = UiFactory.CreateLabel("ChatText", chat.Transform, string.Empty, 16f, TextAnchor.MiddleCenter, new Vector2(210f, 64f));
        chatText.Color = new Color(0.1f, 0.1f, 0.12f);
        chatText.RaycastTarget = false;
        tag._chatRoot = chat.SceneObject;
        tag._chatText = chatText;

        var emoticon = UiFactory.CreateImage("Emoticon", holder.Transform, new Color(1f, 0.85f, 0.2f), new Vector2(40f, 40f), new Vector2(120f, 0f));
        emoticon.RaycastTarget = false;
        tag._emoticonRoot = emoticon.SceneObject;
        tag._emoticonIcon = emoticon;
        return tag;
    }
}
