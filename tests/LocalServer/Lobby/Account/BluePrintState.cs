/*
 * Holds one blueprint entry; Count travels as one byte (u8).
 */
namespace LocalServer.Lobby.Account;

public sealed class BluePrintState
{
    public int Count { get; set; }
    public bool Taken { get; set; }
}
