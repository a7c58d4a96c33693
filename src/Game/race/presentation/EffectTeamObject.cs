using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Presentation;

/// <summary>Team colours of an effect: the none-team object outside team races, otherwise the red or blue one.</summary>
public sealed class EffectTeamObject : Component
{
    public SceneObject? _noneTeam, _redTeam, _blueTeam;

    public void SetTeam(TeamType teamType)
    {
        bool team = RaceStorage.IsTeamBattle;
        OrvanUtility.SetActive(!team, _noneTeam);
        OrvanUtility.SetActive(team && teamType == TeamType.Red, _redTeam);
        OrvanUtility.SetActive(team && teamType == TeamType.Blue, _blueTeam);
    }
}
