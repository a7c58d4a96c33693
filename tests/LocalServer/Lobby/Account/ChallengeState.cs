/*
 * Stores one race pass challenge flat; the wire nests by group and gold.
 */
namespace LocalServer.Lobby.Account;

public sealed class ChallengeState
{
    public int Group { get; set; }
    public bool Gold { get; set; }
    public int SerialNo { get; set; }
    public int Count { get; set; }
    public bool Taken { get; set; }
}
