using System.Text.Json.Serialization;

namespace Game.Race.Sound;

/// <summary>The music of each screen or race moment.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<BGMType>))]
public enum BGMType
{
    Lobby = 0,
    Matching = 1,
    Finish = 2,
    Result = 3,
    GoalIn = 4,
    Podium = 5,
    Login = 6,
    Shop = 7,
    Garage = 8,
    WaitingRoom = 9,
    MAX = 10,
}
