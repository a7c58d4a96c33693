/*
 * Keeps one achievement's progress, the same five integers as the wire record Achievement.
 */
namespace LocalServer.Lobby.Account;

public sealed class AchievementState
{
    public int Category { get; set; }
    public int Type { get; set; }
    public int Condition { get; set; }
    public int Count { get; set; }
    public int TakenSN { get; set; }
}
