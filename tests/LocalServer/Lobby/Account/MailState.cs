/*
 * Holds one mail as plain mutable values with no checks, its item map starting empty, not null.
 */
namespace LocalServer.Lobby.Account;

public sealed class MailState
{
    public long Id { get; set; }
    public int MailSN { get; set; }
    public DateTime Sent { get; set; }
    public DateTime Expire { get; set; }
    public bool Read { get; set; }
    public bool Received { get; set; }
    public Dictionary<int, int> Items { get; set; } = [];
}
