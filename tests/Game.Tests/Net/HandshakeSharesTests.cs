using System.Net;
using LocalServer.Wire;

namespace Game.Tests.Net;

/// <summary>
/// The places a server keeps for its connections: in all, per address, and those still waiting for their handshake,
/// which a newer one pushes out (its own address's first) rather than being refused.
/// </summary>
public sealed class HandshakeSharesTests
{
    private static readonly IPAddress Stranger = IPAddress.Parse("127.0.0.9");
    private static readonly IPAddress Player = IPAddress.Loopback;

    private sealed class Conn(string name)
    {
        public override string ToString() => name;
    }

    [Fact]
    public void A_flood_of_handshakes_from_one_address_pushes_out_only_its_own_oldest_and_a_player_of_the_address_still_gets_in()
    {
        var shares = new HandshakeShares<Conn>(maxOpen: 100, maxOpenPerSource: 50, maxHandshakingPerSource: 4);
        var player = new Conn("player");
        Assert.Equal(Admission.Taken, shares.TryEnter(Stranger, new Conn("s0"), out _));
        Assert.Equal(Admission.Taken, shares.TryEnter(IPAddress.Parse("::ffff:127.0.0.9"), new Conn("s1"), out _)); // the same address
        Assert.Equal(Admission.Taken, shares.TryEnter(Player, player, out _));
        shares.Completed(player);
        var pushed = new List<string>();
        for (var i = 2; i < 40; i++)
        {
            var admission = shares.TryEnter(Stranger, new Conn("s" + i), out var out_);
            if (out_ is not null) pushed.Add(out_.ToString()!);
            Assert.NotEqual(Admission.Refused, admission);
        }
        // Oldest first, and never the player's.
        Assert.Equal(Enumerable.Range(0, 36).Select(i => "s" + i), pushed);
        Assert.Equal(4, shares.HandshakingFrom(Stranger));
        Assert.Equal(1, shares.OpenFrom(Player));
        Assert.False(shares.IsHandshaking(player));

        // Another player of the stranger's own address gets in too, pushing out one of the stranger's.
        var neighbour = new Conn("neighbour");
        Assert.Equal(Admission.TakenInPlaceOfAnother, shares.TryEnter(Stranger, neighbour, out var gone));
        Assert.Equal("s36", gone!.ToString());
        shares.Completed(neighbour);
        Assert.Equal(3, shares.HandshakingFrom(Stranger));
        Assert.Equal(37, shares.PushedOut);
        Assert.Equal(0, shares.Refused);
    }

    [Theory]
    // The next connection from the stranger's address, as the stranger and others hold their places (done: past the handshake).
    [InlineData(3, 100, 3, 0, 0, 0, Admission.Refused)] // its address full of connections past their handshake
    [InlineData(3, 100, 2, 1, 0, 0, Admission.TakenInPlaceOfAnother)] // its address full, one of its own still waiting
    [InlineData(100, 4, 0, 0, 4, 0, Admission.Refused)] // the server full of others' connections past their handshake
    [InlineData(100, 4, 0, 0, 3, 1, Admission.TakenInPlaceOfAnother)] // the server full, one of the others' still waiting
    [InlineData(100, 5, 0, 0, 3, 1, Admission.Taken)] // a place free
    public void A_full_address_or_server_refuses_only_when_every_place_is_past_its_handshake(
        int perSource, int maxOpen, int ownDone, int ownWaiting, int othersDone, int othersWaiting, Admission expected)
    {
        var shares = new HandshakeShares<Conn>(maxOpen, perSource, maxHandshakingPerSource: 10);
        void Hold(IPAddress source, int done, int waiting)
        {
            for (var i = 0; i < done + waiting; i++)
            {
                var c = new Conn(source + "#" + i);
                Assert.Equal(Admission.Taken, shares.TryEnter(source, c, out _));
                if (i < done) shares.Completed(c);
            }
        }
        Hold(Stranger, ownDone, ownWaiting);
        Hold(Player, othersDone, othersWaiting);

        var result = shares.TryEnter(Stranger, new Conn("next"), out var pushedOut);
        Assert.Equal(expected, result);
        Assert.Equal(result == Admission.TakenInPlaceOfAnother, pushedOut is not null);
        Assert.Equal(result == Admission.Refused ? 1 : 0, shares.Refused);
        Assert.True(shares.Open <= maxOpen && shares.OpenFrom(Stranger) <= perSource);
        // Only a connection still waiting ever goes: its own address's when it has one.
        if (pushedOut is not null) Assert.StartsWith((ownWaiting > 0 ? Stranger : Player) + "#", pushedOut.ToString());
    }

    [Fact]
    public void A_place_given_back_is_free_again_and_an_address_without_connections_is_forgotten()
    {
        var shares = new HandshakeShares<Conn>(2, 2, 1);
        var a = new Conn("a");
        var b = new Conn("b");
        shares.TryEnter(Stranger, a, out _);
        Assert.Equal(Admission.TakenInPlaceOfAnother, shares.TryEnter(Stranger, b, out var pushed));
        Assert.Same(a, pushed);
        shares.Leave(a); // already gone: nothing happens
        shares.Leave(b);
        Assert.Equal(0, shares.Open);
        Assert.Equal(0, shares.OpenFrom(Stranger));
        Assert.Equal(Admission.Taken, shares.TryEnter(Stranger, a, out _));
    }

    [Theory]
    // The server full (one place past its handshake, two waiting), two newcomers come: who is pushed out for each.
    [InlineData(false, false, "old", "new")] // none has sent anything: the oldest, then the next oldest
    [InlineData(true, false, "new", "a")] // the older one has sent something: the silent ones go first, the first newcomer too
    [InlineData(true, true, "old", "a")] // both have: the oldest, then the silent newcomer before the one that has sent
    public void Connections_that_have_sent_nothing_are_pushed_out_before_those_that_have(bool oldHeard, bool newHeard, string first, string second)
    {
        var shares = new HandshakeShares<Conn>(maxOpen: 3, maxOpenPerSource: 3, maxHandshakingPerSource: 3);
        var done = new Conn("done");
        var old = new Conn("old");
        var young = new Conn("new");
        shares.TryEnter(Player, done, out _);
        shares.Completed(done);
        shares.TryEnter(Stranger, old, out _);
        shares.TryEnter(Stranger, young, out _);
        if (oldHeard) shares.Heard(old);
        if (newHeard) shares.Heard(young);
        shares.Heard(done); // past its handshake already: nothing changes

        Assert.Equal(Admission.TakenInPlaceOfAnother, shares.TryEnter(Player, new Conn("a"), out var a));
        Assert.Equal(Admission.TakenInPlaceOfAnother, shares.TryEnter(Player, new Conn("b"), out var b));
        Assert.Equal((first, second), (a!.ToString(), b!.ToString()));
        Assert.False(shares.IsHandshaking(done));
        Assert.Equal(2, shares.Handshaking);
    }
}
