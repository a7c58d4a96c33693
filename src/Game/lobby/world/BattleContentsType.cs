namespace Game.Lobby.World;

/// <summary>The kind of race a lobby button asks for.</summary>
public enum BattleContentsType
{
    Item = 0,
    Speed = 1,
    TimeAttack = 2,
    Practice = 3,
    Custom = 4,
    Esport = 5,
    Max = 6,
}
