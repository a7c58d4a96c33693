/*
 * Holds one mission entry as plain mutable values without any checks.
 */
namespace LocalServer.Lobby.Account;

public sealed class MissionState
{
    public int Group { get; set; }
    public int SerialNo { get; set; }
    public int Count { get; set; }
    public bool Taken { get; set; }
}
