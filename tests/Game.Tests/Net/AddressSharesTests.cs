using System.Net;
using LocalServer.Wire;

namespace Game.Tests.Net;

/// <summary>
/// Places of long-lived sockets shared out by address: an address holds at most its share, and when every place is
/// taken a newcomer from an address holding fewer takes the newest place of the address that holds the most.
/// </summary>
public sealed class AddressSharesTests
{
    private static IPAddress Address(int n) => new([127, 0, 9, (byte)n]);

    private sealed class Socket(string name)
    {
        public override string ToString() => name;
    }

    [Theory]
    // The places each address holds (addresses 1, 2, ...), then who comes: what becomes of it, and whose place it takes.
    [InlineData(6, 4, "4,2", 3, Admission.TakenInPlaceOfAnother, "1#3")] // full: the newest of the address holding the most
    [InlineData(6, 4, "4,2", 2, Admission.TakenInPlaceOfAnother, "1#3")] // from an address holding fewer, too
    [InlineData(5, 4, "3,2", 2, Admission.Refused, null)] // full, and the most is only one more than its own: refused
    [InlineData(6, 4, "4,1", 2, Admission.Taken, null)] // a place free
    [InlineData(6, 4, "4,1", 1, Admission.Refused, null)] // its address holds its share
    [InlineData(6, 4, "2,2,2", 4, Admission.TakenInPlaceOfAnother, "3#1")] // a tie: the newest socket of those addresses
    [InlineData(6, 6, "6", 1, Admission.Refused, null)] // one address holds everything and comes again
    [InlineData(6, 6, "6", 2, Admission.TakenInPlaceOfAnother, "1#5")]
    [InlineData(3, 4, "1,1,1", 4, Admission.Refused, null)] // every address holds one: nobody holds more than the newcomer will
    public void A_newcomer_takes_a_free_place_or_the_newest_of_the_address_holding_the_most_when_that_holds_two_more_than_its_own(
        int maxOpen, int perSource, string held, int from, Admission expected, string? pushed)
    {
        var shares = new AddressShares<Socket>(maxOpen, perSource);
        var counts = held.Split(',').Select(int.Parse).ToArray();
        for (var a = 0; a < counts.Length; a++)
            for (var i = 0; i < counts[a]; i++)
                Assert.Equal(Admission.Taken, shares.TryEnter(Address(a + 1), new Socket($"{a + 1}#{i}"), out _));

        Assert.Equal(expected, shares.TryEnter(Address(from), new Socket("newcomer"), out var pushedOut));
        Assert.Equal(pushed, pushedOut?.ToString());
        Assert.Equal(expected == Admission.Refused ? 1 : 0, shares.Refused);
        Assert.Equal(pushed is null ? 0 : 1, shares.PushedOut);
        Assert.True(shares.Open <= maxOpen);
        Assert.All(Enumerable.Range(1, 4), a => Assert.True(shares.OpenFrom(Address(a)) <= perSource));
    }

    [Fact]
    public void A_place_given_back_is_free_again_and_a_pushed_out_one_gives_back_nothing()
    {
        var shares = new AddressShares<Socket>(maxOpen: 2, maxOpenPerSource: 2);
        var a = new Socket("a");
        var b = new Socket("b");
        shares.TryEnter(Address(1), a, out _);
        shares.TryEnter(Address(1), b, out _);
        Assert.Equal(Admission.TakenInPlaceOfAnother, shares.TryEnter(IPAddress.Parse("::ffff:127.0.9.2"), new Socket("c"), out var pushed));
        Assert.Same(b, pushed);
        shares.Leave(b); // already gone: nothing happens
        Assert.Equal((2, 1, 1), (shares.Open, shares.OpenFrom(Address(1)), shares.OpenFrom(Address(2))));
        shares.Leave(a);
        Assert.Equal(Admission.Taken, shares.TryEnter(Address(3), a, out _));
    }
}
