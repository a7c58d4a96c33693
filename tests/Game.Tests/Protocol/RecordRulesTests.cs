/*
 * Checks the rules the record classes keep apart from the byte format: which members are made on
 * access, what constructors set, and what helpers such as BitFlagChecker, RewardCollection and
 * WebApiJson answer at their edges. One test finds the wire types by reflection and compares them
 * with the MayBeAbsent list, so a new record or member falls under it without being added by hand.
 * The others build single objects and, where the written form matters, pass them through
 * PacketSerializer.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;

namespace Game.Tests.Protocol;

/// <summary>Lazy members, constructor defaults and the small operations of the shared records.</summary>
public class RecordRulesTests
{
    /// <summary>Collection and record members that may go out absent; every other one must be lazy.</summary>
    private static readonly HashSet<string> MayBeAbsent =
    [
        "NotificationPositionList.Positions",
        "NotifyTrackInfo.TrackCustomData",
        "NotifyRaceResult.CustomRaceLobbyReconnection",
        "ResponseLobbyConnection.AttendanceInfo",
        "NotifyPartyMemberState.MemberState",
        "NotifyCustomRaceLobbyJoin.Member",
        "NotifyCustomRaceLobbySummary.Members",
        "NotifyCustomRaceLobbyObserverToggle.MasterData",
        "NotifyWorldPosition.PositionSync",
    ];

    /// <summary>
    /// Selects the concrete classes of the two protocol namespaces that have a Member property or
    /// are packets; a packet without members passes too and simply adds nothing to the check.
    /// </summary>
    private static IEnumerable<Type> WireTypes() =>
        typeof(PacketSerializer).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.Namespace is "Game.Protocol.Packet" or "Game.Protocol.Data")
            .Where(t => t.GetProperties().Any(p => p.GetCustomAttribute<MemberAttribute>() != null) || typeof(IPacket).IsAssignableFrom(t));

    [Fact]
    public void Lazy_members_are_never_absent_and_the_rest_are_declared()
    {
        var checkedMembers = 0;
        foreach (var type in WireTypes())
        {
            // A read object is made without its constructor: only lazy accessors can fill a member then.
            var bare = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var property in type.GetProperties().Where(p => p.GetCustomAttribute<MemberAttribute>() != null))
            {
                var kind = property.PropertyType;
                // Strings, arrays and value types are left out: they have no lazy accessor to test
                // here and read as null or zero on a bare object.
                var composite = kind != typeof(string) && !kind.IsArray && (kind.IsClass || kind.IsInterface);
                if (!composite) continue;
                checkedMembers++;
                var name = $"{type.Name}.{property.Name}";
                var value = property.GetValue(bare);
                // The comparison works both ways: a null member missing from the list fails, and
                // so does a listed member that is no longer null. Changing a member between lazy
                // and optional therefore means changing MayBeAbsent as well.
                Assert.True(MayBeAbsent.Contains(name) == (value is null), $"{name} lazy={(value != null)}");
                if (value is ICollection collection) Assert.Empty(collection);
            }
        }
        // Guards against an empty pass: if the reflection filter stopped matching, the loops would
        // check nothing and still succeed.
        Assert.True(checkedMembers >= 40, $"only {checkedMembers} members checked");
    }

    [Fact]
    public void Written_lazy_members_go_out_empty()
    {
        var bytes = PacketSerializer.Serialize(new UserInfo());
        // Header 05 followed by twenty zero bytes: unset lazy members are written as empty, so no
        // FF for absent appears.
        Assert.Equal("05 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00", Hex.Format(bytes));

        var vehicle = PacketSerializer.Deserialize<Vehicle>(PacketSerializer.Serialize(new Vehicle { Accessories = null, StatTunings = null, AbilityTunings = null }))!;
        // Members that may be null keep their null through a write and a read, while Decals, made
        // on access, comes back as an empty list.
        Assert.Null(vehicle.Accessories);
        Assert.Null(vehicle.AbilityTunings);
        Assert.Empty(vehicle.Decals);
    }

    [Fact]
    public void Constructor_defaults_hold_for_client_built_messages()
    {
        // Taken before the objects are built, as the lower bound for the constructors that store
        // the current time.
        var before = DateTime.UtcNow;

        Assert.Equal("", new ResponseRecommandLobby().HostDomain);
        Assert.Equal("", new BattleUserInfo().NickName);
        Assert.Equal("", new RequestLobbyConnection().Token);
        Assert.Equal("", new ChannelMember().Nickname);
        Assert.Equal("", new CustomRaceLobbyReconnection().Password);
        Assert.Equal("", new TimeAttackRanker().Nickname);
        var vehicle = new Vehicle();
        Assert.Equal(DateTime.MaxValue, vehicle.ExpireDate);
        Assert.Empty(vehicle.Accessories!);
        Assert.Empty(vehicle.StatTunings!);
        Assert.Empty(vehicle.AbilityTunings!);
        Assert.Equal((DateTime.MaxValue, DateTime.MaxValue), (new Mail().SendDate, new Mail().ExpireDate));
        Assert.Equal(DateTime.MaxValue, new DriverCostume().ExpireDate);
        Assert.Empty(new NotifyAbilityEffectStart().TargetUserIndices!);
        // Unlike the other dated records, a gauge built on its own starts at the zero date, not at
        // DateTime.MaxValue.
        Assert.Equal((default(DateTime), (byte)0), (new NitroGaugeSnapshot().StartTime, new NitroGaugeSnapshot().NitroStep));

        var profile = new UserProfile();
        var request = new FriendRequest();
        Assert.InRange(profile.LastConnection, before, DateTime.UtcNow);
        // A request made on the device carries the device's local time.
        Assert.Equal(DateTimeKind.Local, request.RequestDateTime.Kind);
        // Both bounds are local because comparing DateTime values ignores their Kind; UTC bounds
        // would be off by the zone's offset.
        Assert.InRange(request.RequestDateTime, before.ToLocalTime(), DateTime.Now);
    }

    /// <summary>
    /// A flag number is split by 32 and each half is kept in a byte. 33 gives block 1, bit 1, and
    /// 8191 = 255 * 32 + 31 is the last number that fits. 8192 would need block 256, which wraps to
    /// 0, so it looks the same as flag 0. For -1 the division gives 0 and the remainder -1 becomes
    /// 255.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(31, 0, 31)]
    [InlineData(33, 1, 1)]
    [InlineData(8191, 255, 31)]
    [InlineData(8192, 0, 0)]
    [InlineData(-1, 0, 255)]
    public void Flag_numbers_split_into_block_and_bit(int flag, byte quotient, byte remainder) =>
        Assert.Equal((quotient, remainder), (BitFlagChecker.GetQuotient(flag), BitFlagChecker.GetRemainder(flag)));

    /// <summary>
    /// With a single block only the remainder counts: flag 33 tests bit 1, which is set in 2,
    /// although the block's number is 0 and not 1. Flag 2 tests bit 2, the value 4, which is not
    /// set.
    /// </summary>
    [Theory]
    [InlineData(0, unchecked((int)0x80000000), 31, true)]
    [InlineData(0, 2, 33, true)]
    [InlineData(0, 2, 2, false)]
    [InlineData(5, 1, 0, true)]
    public void One_block_ignores_its_number(byte quotient, int flags, int flag, bool expected) =>
        Assert.Equal(expected, BitFlagChecker.HasFlag(new BitFlagEntity { Quotient = quotient, Flags = flags }, flag));

    [Fact]
    public void Block_lists_answer_from_the_first_matching_block()
    {
        var blocks = new List<BitFlagEntity>
        {
            new() { Quotient = 1, Flags = 0 },
            new() { Quotient = 1, Flags = -1 },
            new() { Quotient = 0, Flags = 1 },
        };

        // Flag 33 belongs to block 1. The first block with that number has no bits set and decides
        // the answer; the second, with every bit set, is not consulted.
        Assert.False(BitFlagChecker.HasFlag(blocks, 33));
        Assert.True(BitFlagChecker.HasFlag(blocks, 0));
        // 8192 wraps to block 0, bit 0, and so answers like flag 0.
        Assert.True(BitFlagChecker.HasFlag(blocks, 8192));
        Assert.False(BitFlagChecker.HasFlag(blocks, 64));
        // The cast picks the list overload, as a bare null would not say which one is meant. A
        // missing list means the flag is not set.
        Assert.False(BitFlagChecker.HasFlag((IReadOnlyList<BitFlagEntity>?)null, 1));
        // A null entry is passed over rather than failing; the default block after it matches
        // number 0 but has no bits.
        Assert.False(BitFlagChecker.HasFlag([null!, new BitFlagEntity()], 1));
    }

    [Fact]
    public void Reward_collection_checks_emptiness_without_making_a_list()
    {
        var rewards = new RewardCollection();
        Assert.True(rewards.IsEmpty);

        var box = new BoxItem { ItemID = 1 };
        rewards.AddBoxItem(box);
        rewards.AddBoxItem(box);
        Assert.False(rewards.IsEmpty);
        // The same object was added twice and counts twice, so items are neither merged nor
        // checked for duplicates.
        Assert.Equal(2, rewards.Items.Count);

        // The count FF FF FF FF marks the list as absent. IsEmpty treats that as empty, and
        // writing the record back gives a count of 0, so absence does not survive a round trip
        // here.
        var read = PacketSerializer.Deserialize<RewardCollection>(Hex.Parse("01 FF FF FF FF"))!;
        Assert.True(read.IsEmpty);
        Assert.Equal("01 00 00 00 00", Hex.Format(PacketSerializer.Serialize(read)));
    }

    [Fact]
    public void Ability_reset_sets_every_level_to_one()
    {
        var vehicle = new Vehicle { Level = 4, AbilityTunings = [new() { AbilityGroupSN = 1, Count = 0 }, new() { AbilityGroupSN = 2, Count = 3 }] };

        vehicle.ResetAbilityTunings();

        // The reset assigns 1 whatever was there: 0 goes up and 3 comes down, while group numbers
        // and order stay.
        Assert.Equal([(1, (byte)1), (2, (byte)1)], vehicle.AbilityTunings!.Select(a => (a.AbilityGroupSN, a.Count)));
        Assert.Equal(4, vehicle.Level);
        // Passes by not throwing: a vehicle without ability tunings is left alone.
        new Vehicle { AbilityTunings = null }.ResetAbilityTunings();
    }

    [Fact]
    public void Ranker_account_comes_from_its_profile_and_is_not_written()
    {
        var ranker = new Ranker { Rank = 1 };

        // Read before a profile has been set, the account number is 0 and not an error.
        Assert.Equal(0, ranker.AccountSN);
        Assert.NotNull(ranker.UserProfile);
        // The first byte is the member count, 3, so the derived AccountSN takes no place on the
        // wire.
        Assert.Equal(0x03, PacketSerializer.Serialize(ranker)[0]);
        IRanker timeAttack = new TimeAttackRanker { AccountSN = 9, Rank = 2 };
        Assert.Equal((9L, 2), (timeAttack.AccountSN, timeAttack.Rank));
    }

    [Fact]
    public void Participant_copy_takes_identity_only()
    {
        var a = new BattleUserInfo { ProfileImgSN = 77, VehicleInfo = new Vehicle { SerialNo = 1, Paint = 0x112233 }, DriverInfo = new Driver { SerialNo = 2, SkinSN = 5 } };
        var b = new BattleUserInfo { No = 3, UserIndex = 4, NickName = "b", AILevelSN = 5, AIStatSN = 6, TeamType = Game.Protocol.Enums.TeamType.Red, PlayerType = Game.Protocol.Enums.PlayerType.AI, MaxHP = 90, ProfileImgSN = 1 };
        b.DriverInfo.SerialNo = 8;

        // The first argument is the target and the second the source.
        Var_Client.Copy(a, b);

        Assert.Equal((3L, (byte)4, "b", 5, 6, Game.Protocol.Enums.TeamType.Red, Game.Protocol.Enums.PlayerType.AI, (ushort)90),
            (a.No, a.UserIndex, a.NickName, a.AILevelSN, a.AIStatSN, a.TeamType, a.PlayerType, a.MaxHP));
        // Of the nested records only the serial numbers are taken over: the vehicle's becomes 0,
        // since b never set one, and the driver's becomes 8. Paint, SkinSN and ProfileImgSN keep
        // the target's values.
        Assert.Equal((0, 0x112233, 8, 5, 77), (a.VehicleInfo.SerialNo, a.VehicleInfo.Paint, a.DriverInfo.SerialNo, a.DriverInfo.SkinSN, a.ProfileImgSN));
    }

    [Fact]
    public void Web_answers_match_names_without_regard_to_case()
    {
        // The names differ in case from the properties, and the unknown member "extra" must be
        // skipped without failing the parse.
        Assert.True(WebApiJson.TryParse<DataVersionInfo>("""{"datarevision":3,"DATAPATH":"","cdnEndpoint":"cdn.example","extra":[1]}""", out var version, out _));
        Assert.Equal((3, "https://cdn.example//"), (version.DataRevision, version.GetDownloadAddress()));

        Assert.True(WebApiJson.TryParse<LoginData>("""{"responseCode":0,"domain":"lobby","port":7000,"jwtToken":"t"}""", out var login, out _));
        Assert.Equal((ResponseCode.Success, "lobby", 7000, "t", ""), (login.ResponseCode, login.Domain, login.Port, login.JwtToken, login.PrivateKey));
        // The printed form must not contain the token as it stands in the answer, a t followed by
        // a quote.
        Assert.DoesNotContain("t\"", login.ToString());

        Assert.True(WebApiJson.TryParse<VivoxToken>("""{"isSuccess":true,"token":"v"}""", out var token, out _));
        Assert.Equal((true, "v"), (token.IsSuccess, token.Token));
    }

    /// <summary>
    /// The text null is valid JSON but yields no object, so it has to be refused like broken text;
    /// the last row is well formed with a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("""{"port":"seven"}""")]
    public void Bad_web_answers_are_refused_with_a_reason(string json)
    {
        Assert.False(WebApiJson.TryParse<LoginData>(json, out var login, out var error));
        Assert.Null(login);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// The body is a bare number, with spaces around it allowed. A number without a named code,
    /// such as -3, is still accepted. On refusal the out value is Success, so callers must look at
    /// the returned bool before the code.
    /// </summary>
    [Theory]
    [InlineData("11", true, ResponseCode.InvalidToken)]
    [InlineData(" -3 ", true, (ResponseCode)(-3))]
    [InlineData("{}", false, ResponseCode.Success)]
    public void Failed_calls_carry_a_bare_response_code(string body, bool ok, ResponseCode code)
    {
        Assert.Equal(ok, WebApiJson.TryParseResponseCode(body, out var read));
        Assert.Equal(code, read);
    }
}
