using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Race.Hud;
using Game.Race.Session;

namespace Desktop.Tests.Journeys;

/// <summary>
/// One player of a two-player journey: a desktop game put together headless (<see cref="HeadlessGame"/>), meant to
/// live in a load context of its own (<see cref="IsolatedGame"/>) so that a second one can run beside it. It steps a
/// frame at a time and presses only what its screen shows, so the test can step both games in turn while each waits
/// for its own screen; it answers with plain values.
/// </summary>
public sealed class RoomPlayer : IDisposable
{
    private readonly HeadlessGame _game;

    public RoomPlayer(string name, string[] args)
    {
        Name = name;
        _game = new HeadlessGame(args);
    }

    public string Name { get; }

    public void Step() => _game.Step();

    /// <summary>Drives the frames with a fixed step as fast as they run (see <see cref="HeadlessGame.FastFrames"/>).</summary>
    public bool FastFrames { get => _game.FastFrames; set => _game.FastFrames = value; }

    /// <summary>Presses the control at <paramref name="path"/> when it is on top; else closes a notice in the way, if any. False when it did not press.</summary>
    public bool TryPress(string path)
    {
        if (_game.Pressable(path) is { } target)
        {
            _game.Click(target);
            return true;
        }
        _game.CloseANotice();
        return false;
    }

    public bool Shows(string path) => HeadlessGame.IsShown(path);

    /// <summary>
    /// Presses the shown control at <paramref name="path"/> whose texts hold <paramref name="text"/> (one entry of a
    /// list), when it is on top; false when there is none to press.
    /// </summary>
    public bool TryPressWithText(string path, string text)
    {
        foreach (var control in SceneObject.FindObjectsOfType<Button>().Where(b => EngineObject.Exists(b) && b.SceneObject.ActiveInHierarchy))
        {
            if (!HeadlessGame.PathOf(control.SceneObject).EndsWith("/" + path, StringComparison.Ordinal)) continue;
            if (!control.SceneObject.GetComponentsInChildren<Label>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text == text)) continue;
            if (_game.Pressable(control) is not { } hit) continue;
            _game.Click(hit);
            return true;
        }
        return false;
    }

    /// <summary>The text of the shown label at <paramref name="path"/>; empty when none shows.</summary>
    public string LabelText(string path) => SceneObject.FindObjectsOfType<Label>()
        .FirstOrDefault(l => EngineObject.Exists(l) && l.SceneObject.ActiveInHierarchy && HeadlessGame.PathOf(l.SceneObject).EndsWith("/" + path, StringComparison.Ordinal))?.Text ?? string.Empty;

    /// <summary>The custom room's lap count as this game holds it.</summary>
    public int RoomLapCount => ContentsInstanceDataManager.CustomRaceRoom.LapCount;

    /// <summary>The players of the custom room as this game holds it, by nickname.</summary>
    public string[] RoomMembers => [.. ContentsInstanceDataManager.CustomRaceRoom.Members.Where(m => m.AccountSN != 0).Select(m => m.Nickname)];

    /// <summary>The game is online: its connection answered and no loss since.</summary>
    public bool Online => GameManager.isServerConnected;

    /// <summary>
    /// Writes <paramref name="text"/> in the open chat as a player does: clicks the chat view's input where it is drawn,
    /// types, clicks Send. False when the chat shows no input to click yet (a popup stays undrawn for a moment after it
    /// opens: a click then reaches what is under it, and the typing goes nowhere).
    /// </summary>
    public bool SayInChat(string text)
    {
        if (HeadlessGame.Shown<Game.Lobby.Social.UIPopupChat>() is not { } chat) return false;
        var input = chat.SceneObject.GetComponentsInChildren<InputField>().FirstOrDefault(i => i.SceneObject.ActiveInHierarchy && i.Interactable);
        var send = chat.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == "Send" && b.SceneObject.ActiveInHierarchy && b.Interactable);
        if (input is null || send is null || _game.Pressable(input) is not { } field || _game.Pressable(send) is null) return false;
        _game.Click(field);
        Type(text);
        if (_game.Pressable(send) is not { } button) return false;
        _game.Click(button);
        return true;
    }

    /// <summary>The texts the open chat shows.</summary>
    public string ChatText => HeadlessGame.Shown<Game.Lobby.Social.UIPopupChat>() is { } chat
        ? string.Join(" | ", chat.SceneObject.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text))
        : string.Empty;

    /// <summary>The race's finishing order as this game holds it: each racer's account, first place first.</summary>
    public long[] Places => [.. RaceStorage.UserRankList.Select(u => u.AccountNo)];

    public long Account => UserData.Instance.AccountSN;

    public void Type(string text)
    {
        _game.Input.Type(text);
        _game.Step();
        _game.Step();
    }

    public void Tap(string key) => _game.Tap(Enum.Parse<Key>(key));

    public bool AtTitle => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login };

    public string Page => HUDLobby.CurrentLobbyPage.ToString();

    /// <summary>
    /// The lobby has run its entry: the block over the page while it asks for what it needs, and the notices it opens
    /// on the way in (a press made before then may have its release land on a notice that opened under it).
    /// </summary>
    public bool LobbyReady => SceneManager.GetInstance?.CurScene is LobbyScene { CheckedEnterLobbyState: EnterLobbyState.Done };

    public string Scene => SceneManager.CurrentSceneType.ToString();

    public string Nickname => UserData.Instance.NickName;

    public string Screen => HeadlessGame.ScreenText;

    public string Report => $"{Name}: scene {Scene}, page {Page}\n{HeadlessGame.Controls}\n{_game.LogText}";

    public bool AutoOn => RaceStorage.Me?.GetActorState(Game.Race.Actors.ActorState.AUTO_HANDLE_ON) ?? false;

    /// <summary>The rows the race HUD's rank board shows with a racer in them, each its texts (place, name).</summary>
    public string[] RankBoardRows
    {
        get
        {
            if (HeadlessGame.Shown<HUDRaceRank>() is not { } board) return [];
            return [.. board.SceneObject.GetComponentsInChildren<Transform>()
                .Where(t => t.SceneObject.Name.StartsWith("Slot", StringComparison.Ordinal) && t.SceneObject.ActiveInHierarchy)
                .Select(t => string.Join(" ", t.SceneObject.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text)))
                .Where(row => row.Length > 0)];
        }
    }

    /// <summary>
    /// Log entries that tell of a fault: exceptions, missing content, a racer a screen cannot find. (The lobby's first
    /// page change of a scene that is not to the world logs an error of its own making by design, which the room page
    /// after a race makes.)
    /// </summary>
    public string[] Faults => [.. _game.Log.Entries
        .Where(e => e.Type is LogType.Exception || e.Text.Contains("Not found", StringComparison.OrdinalIgnoreCase) || e.Text.Contains("can not find", StringComparison.OrdinalIgnoreCase))
        .Select(e => $"[{e.Type}] {e.Text}")];

    public void Dispose() => _game.Dispose();
}
