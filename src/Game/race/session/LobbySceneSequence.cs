using Game.ClientState;
using Game.Lobby;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Race.Session;

/// <summary>
/// The lobby's notice queue: the daily rank rise, completed missions, then the league bonus and time-attack events,
/// each a popup whose closing moves the queue on, or skipped when it has nothing to show. The lobby world page's
/// leaving stops it (an open popup closes without moving on); every later entry of that page replays it, and each
/// presentation decides again. Main thread.
/// </summary>
public sealed partial class LobbySceneSequence
{
    public enum SequenceType
    {
        Ranking = 0,
        Mission = 1,
        EventLeagueBonus = 2,
        EventTimeAttack = 3,
        Max = 4,
    }

    private LobbyScene? _lobbyScene;
    private readonly SequenceBase[] _sequenceArr = new SequenceBase[(int)SequenceType.Max];
    private SequenceType _currSequenceType;
    private bool _isAlreadyDisplayed;
    private bool _isRunning;

    public bool IsRunning => _isRunning;

    public SequenceType CurrentSequence => _currSequenceType;

    public LobbyScene? Scene => _lobbyScene;

    public void Initialize(LobbyScene? lobbyScene)
    {
        _lobbyScene = lobbyScene;
        _sequenceArr[(int)SequenceType.Ranking] = new SequenceRanking(this);
        _sequenceArr[(int)SequenceType.Mission] = new SequenceMission(this);
        _sequenceArr[(int)SequenceType.EventLeagueBonus] = new SequenceEventLeagueBonus(this);
        _sequenceArr[(int)SequenceType.EventTimeAttack] = new SequenceEventTimeAttack(this);
    }

    public void Play()
    {
        _isRunning = true;
        _currSequenceType = SequenceType.Ranking;
        _sequenceArr[(int)_currSequenceType].Play();
    }

    /// <summary>Replays the queue only once it has been stopped at least once (the first run comes from the entry check).</summary>
    public void PlayFromLobbyWorld()
    {
        if (_isAlreadyDisplayed) Play();
    }

    public void Stop()
    {
        _isAlreadyDisplayed = true;
        if (!_isRunning) return;
        _isRunning = false;
        if (_currSequenceType < SequenceType.Max) _sequenceArr[(int)_currSequenceType].ForceStop();
    }

    public void Next()
    {
        _currSequenceType++;
        if (_currSequenceType > SequenceType.EventTimeAttack)
        {
            Stop();
            return;
        }
        _sequenceArr[(int)_currSequenceType].Play();
    }

    /// <summary>Whether a lobby feature is open for the player (through the scene's check; open without a scene).</summary>
    private bool IsOpened(ContentsType type) => _lobbyScene?.ContentsController.IsOpened(type) ?? true;

    /// <summary>
    /// Opens <typeparamref name="T"/>; its closing runs <paramref name="sequence"/>'s finish. The notice comes by
    /// itself, at a server's answer: a press the player was already making on the lobby goes through it while it arrives.
    /// </summary>
    private static void ShowPopup<T>(SequenceBase sequence) where T : UIPopupBase =>
        UIPopupManager.Show<T>(null, popup =>
        {
            if (popup is null)
            {
                sequence.Finish();
                return;
            }
            popup.LetPressesThroughOnArrival();
            popup.HideCallBack += sequence.Finish;
        });
}
