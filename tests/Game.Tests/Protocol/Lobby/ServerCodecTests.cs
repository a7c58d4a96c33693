using Game.Protocol;
using LocalServer.Lobby.Account;

namespace Game.Tests.Protocol.Lobby;

/// <summary>The local lobby's own record codec against the client's: the same bytes both ways, and the bodies it refuses.</summary>
public class ServerCodecTests
{
    [Fact]
    public void The_server_reads_and_rewrites_every_client_message_to_the_same_bytes()
    {
        var random = new Random(3232);
        var faults = new List<string>();
        foreach (var (name, code, _) in LobbySocialCatalogueTests.Whole)
        {
            for (var round = 0; round < 4; round++)
            {
                var message = (IPacket)LobbyAccountWireTests.RandomValue(LobbySocialCatalogueTests.TypeOf(name), random, 0)!;
                var bytes = PacketSerializer.Serialize(message);
                var server = WireRecord.Read(LobbyLayouts.Message(code), bytes)!;
                if (!bytes.AsSpan().SequenceEqual(server.ToBytes())) faults.Add($"{name} round {round}");
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// Both sides write an unset message alike: zeros, absent markers, and empty lazy members. Left out: the accessory
    /// array the client builds empty, and the profile card, whose empty records the client builds with their own
    /// starting values (a profile's connection time, a vehicle's greatest expiry date).
    /// </summary>
    [Fact]
    public void Unset_server_members_go_out_as_the_client_writes_unset_ones()
    {
        var faults = LobbyAccountCatalogueTests.Rows
            .Where(r => r.Name is not "RequestUpdateVehicleAcc" and not "ResponseUserProfile")
            .Where(r => !PacketSerializer.Serialize((IPacket)Activator.CreateInstance(LobbyAccountCatalogueTests.TypeOf(r.Name))!).AsSpan()
                .SequenceEqual(WireRecord.Of(r.Code).With(LobbyLayouts.Message(r.Code).Members.Where(m => m.Word.Kind == "str").Select(m => (m.Name, (object?)"")).ToArray()).ToBytes()))
            .Select(r => r.Name)
            .ToList();
        Assert.Empty(faults);
    }

    public static TheoryData<string, int, string> Refused => new()
    {
        { "header above the layout", 6115, "03 00 00 00 00 00 00 00 00 00" },
        { "cut inside a member", 6101, "03 01 00 00 00 02 00" },
        { "count below -1", 6102, "01 FE FF FF FF" },
        { "count beyond the body", 6033, "04 00 00 00 00 01 00 00 00 00 00 00 00 FF FF 00 00" },
        { "repeated map key", 6102, "01 02 00 00 00 05 00 00 00 01 00 00 00 05 00 00 00 02 00 00 00" },
        { "date beyond the greatest", 6041, "04 FF FF FF FF FF FF FF 3F 00 00 00 00 00 00 00 00 00 00 00 00 00" },
        { "string past the body", 5003, "01 F0 FF FF FF 0F 00 00 00 61" },
        { "UTF-16 string past the body", 5003, "01 09 00 00 00 61 00" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_body_that_does_not_read_as_its_layout_is_refused(string name, int code, string hex)
    {
        var error = Assert.Throws<InvalidDataException>(() => WireRecord.Read(LobbyLayouts.Message(code), Hex.Parse(hex)));
        Assert.False(string.IsNullOrEmpty(error.Message), name);
    }
}
