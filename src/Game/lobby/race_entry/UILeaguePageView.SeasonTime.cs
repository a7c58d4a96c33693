using Engine;

namespace Game.Lobby.RaceEntry;

public sealed partial class UILeaguePageView
{
    /// <summary>The season labels: their root, the season number and the time left.</summary>
    public sealed class SeasonTime
    {
        public SceneObject? _root;
        public Label? _textSeasonNum;
        public Label? _textRemainTime;

        public SceneObject? Root => _root;
        public Label? TextSeasonNum => _textSeasonNum;
        public Label? TextRemainTime => _textRemainTime;
    }
}
