/*
 * Exercises PacketSerializer and the record classes against byte bodies that are damaged, cut,
 * shorter or longer than expected. A record opens with one byte giving its member count, 255
 * meaning absent, and a list opens with an int32 count. A string opens with an int32: zero or more
 * counts UTF-16 units, while a negative value below -1 is the complement of a UTF-8 byte count and
 * is followed by a UTF-16 length. Faulty bodies must end in DeserializationException, and readable
 * ones are checked member by member. SampleTrackInfo supplies the large nested message for the
 * truncation, corruption and object identity tests, and Read handles types known only at run time.
 */
using System.Text;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Tests.Protocol;

/// <summary>How the reader treats malformed, shorter, longer and padded bodies.</summary>
public class ReaderRulesTests
{
    /// <summary>
    /// Four zero bytes in the hex notation of the test bodies: one int32 zero, or half of an
    /// eight-byte value when used twice in a row.
    /// </summary>
    private static readonly string Z4 = "00 00 00 00";

    /// <summary>Malformed bodies: each must end in a deserialization error whose text names the fault.</summary>
    public static TheoryData<string, Type, string, string> Malformed => new()
    {
        { "one member too many", typeof(RequestRoomJoin), "02 05 00 00 00 00 00 00 00 01", "RequestRoomJoin" },
        { "header 250", typeof(NotifyStartLoad), "FA", "250" },
        { "header 250 on a large class", typeof(NotifyTrackInfo), "FA", "250" },
        { "nested record too long", typeof(NotifyReady), "04 01 0E", "Vehicle" },
        { "list count -5", typeof(NotifyCubeRespawn), "01 FB FF FF FF", "-5" },
        { "list count beyond the bytes", typeof(NotifyCubeRespawn), "01 10 00 00 00 03 07 00 00 00 01 00", "exceeds" },
        { "array count int.MinValue", typeof(NotifyAbilityEffectStart), $"04 {Z4} {Z4} 00 00 00 00 80", "negative" },
        { "map count -2", typeof(NotifyItemActivation), $"04 {Z4} FE FF FF FF", "negative" },
        { "repeated map key", typeof(NotifyItemActivation), $"04 {Z4} 02 00 00 00 01 07 01 08 {Z4} 00", "repeats" },
        { "pair header 3", typeof(NotifyPositionList), $"02 {Z4} 01 00 00 00 01 03 {Z4} {Z4}", "pair header" },
        { "pair header 0", typeof(NotifyPositionList), $"02 {Z4} 01 00 00 00 01 00", "pair header" },
        { "absent map key", typeof(EnumKeyedMapProbeWithStringKey), $"01 01 00 00 00 FF FF FF FF {Z4}", "absent" },
        { "string bytes past the end", typeof(RequestLobbyConnection), "01 F0 FF FF FF 0F 00 00 00 61 62", "runs past" },
        { "string length implausible", typeof(RequestLobbyConnection), "01 FC FF FF FF 40 00 00 00 61 62 63", "implausible" },
        { "UTF-16 string past the end", typeof(RequestLobbyConnection), "01 03 00 00 00 61 00 62 00", "runs past" },
        { "date beyond the greatest", typeof(DriverCostume), "02 00 00 00 00 00 40 37 F4 75 28 CA 2B", "greatest date" },
        { "body ends inside a member", typeof(RequestRoomJoin), "01 05 00 00", "RequestRoomJoin.RoomID" },
        { "empty body", typeof(NotifyStartLoad), "", "Ran out" },
    };

    /// <summary>
    /// The numbers in the rows sit at the edges of the format. In the string rows F0 FF FF FF is
    /// -16, so 15 UTF-8 bytes are promised and two follow; FC FF FF FF is -4, so three bytes are
    /// promised and 0x40 = 64 UTF-16 units cannot come from them. The date row holds one tick more
    /// than DateTime.MaxValue. The 16-element list is refused because only seven bytes remain after
    /// its count.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_bodies_fail_with_a_deserialization_error(string name, Type type, string hex, string fragment)
    {
        // Assert.Throws wants exactly this exception type, so a reflection wrapper or a derived
        // exception would fail the row; Read unwraps the former.
        var error = Assert.Throws<DeserializationException>(() => Read(type, Hex.Parse(hex)));
        // Written as Assert.True rather than Assert.Contains so that a failure prints the row's
        // name beside the message it got.
        Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{name}: {error.Message}");
    }

    [Fact]
    public void Longer_record_names_class_and_counts()
    {
        // The body is the header byte alone. Since the error carries the counts 9 and 12 and not a
        // lack of bytes, the header has to be checked before a member is read.
        var error = Assert.Throws<DeserializationException>(() => PacketSerializer.Deserialize<NotifyTrackInfo>(Hex.Parse("0C")));

        Assert.Equal(typeof(NotifyTrackInfo), error.RecordType);
        Assert.Equal((9, 12), (error.ExpectedCount, error.ReceivedCount));
    }

    [Fact]
    public void Innermost_record_and_member_are_named()
    {
        // NotifyTrackInfo -> BattleUserInfo list -> first entry with 12 members
        var body = Hex.Parse($"09 00 00 00 00 00 00 00 00 {Z4} {Z4} 00 00 00 00 00 00 00 00 01 00 00 00 0C");
        // The outer header 9 is valid, and the bytes after it fill four members before a list
        // count of 1, so the fault lies only in the entry's header 0C. The error must keep the
        // entry's type and counts (11 known, 12 received) while it passes up through the list and
        // NotifyTrackInfo.
        var error = Assert.Throws<DeserializationException>(() => PacketSerializer.Deserialize<NotifyTrackInfo>(body));

        Assert.Equal(typeof(BattleUserInfo), error.RecordType);
        Assert.Equal((11, 12), (error.ExpectedCount, error.ReceivedCount));
    }

    /// <summary>
    /// The values near int.MinValue complement to byte counts near int.MaxValue, where adding an
    /// offset would overflow; int.MaxValue as a UTF-16 count overflows when doubled to bytes. The
    /// small ones are plausible but too long: 2 needs four bytes and the body has three left.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MinValue + 1)]
    [InlineData(int.MinValue + 2)]
    [InlineData(int.MinValue + 3)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    [InlineData(2)]
    public void Hostile_string_headers_fail_cleanly(int header)
    {
        // The header sits inside a larger buffer whose tail would satisfy a reader that looked past the body.
        var buffer = new byte[64];
        buffer[0] = 1;
        BitConverter.TryWriteBytes(buffer.AsSpan(1), header);
        // The length field covers bytes 5 to 8 but the body handed over ends after byte 7, so it
        // is cut by one byte. For header -2 (one UTF-8 byte, length 1) the whole buffer would read
        // as a valid string, and only respect for the slice's end makes it fail.
        BitConverter.TryWriteBytes(buffer.AsSpan(5), 1);

        Assert.Throws<DeserializationException>(() => PacketSerializer.Deserialize<RequestLobbyConnection>(buffer.AsSpan(0, 8)));
    }

    [Fact]
    public void Every_truncation_of_a_sample_message_fails_cleanly()
    {
        var full = GoldenBytesTests.Write(SampleTrackInfo());
        // Padding after the body would let a reader that ignores the body's end succeed; it must not be reached.
        var buffer = full.Concat(full).ToArray();

        for (var length = 0; length < full.Length; length++)
        {
            var cut = length;
            // The span is taken inside the lambda because a span local cannot be captured by one.
            // Length 0, the empty body, is among the cuts.
            Assert.Throws<DeserializationException>(() => PacketSerializer.Deserialize<NotifyTrackInfo>(buffer.AsSpan(0, cut)));
        }
        // The control case: the same buffer, sliced at the true end, must read, which shows that
        // the failures above come from the cuts and not from the sample.
        Assert.NotNull(PacketSerializer.Deserialize<NotifyTrackInfo>(buffer.AsSpan(0, full.Length)));
    }

    [Fact]
    public void Random_corruption_never_escapes_as_another_exception()
    {
        // Messages fresh from Create hold little nested data, so the filled track info is added to
        // give the corruption lists, strings and nested records to hit.
        var samples = PacketRegistry.All.Select(t => GoldenBytesTests.Write(t.Create()))
            .Append(GoldenBytesTests.Write(SampleTrackInfo()))
            .ToArray();
        // A fixed seed repeats the same rounds on each run, so a failure can be reproduced.
        var random = new Random(7);
        var entries = PacketRegistry.All.ToArray();

        for (var round = 0; round < 4000; round++)
        {
            // Corrupting a clone keeps the stored sample intact for later rounds.
            var body = (byte[])samples[random.Next(samples.Length)].Clone();
            var flips = 1 + random.Next(4);
            // The length check matters for an empty body: Next(0) returns 0, and indexing byte 0
            // would throw here, outside the try. A replacement byte may equal the old one, so a
            // body can stay unchanged.
            for (var i = 0; i < flips && body.Length > 0; i++) body[random.Next(body.Length)] = (byte)random.Next(256);
            // The reading type is drawn independently of the sample, so bodies are usually read as
            // a different message from the one they were written as.
            var entry = entries[random.Next(entries.Length)];
            try
            {
                // A successful read is accepted too, as a changed byte may still form a valid
                // body. Any exception other than DeserializationException leaves the loop and
                // fails the test.
                entry.Read(body);
            }
            catch (DeserializationException)
            {
                // the only failure allowed
            }
        }
    }

    [Fact]
    public void Extra_bytes_after_a_body_are_ignored()
    {
        // Header 01 and an eight-byte RoomID make nine bytes; the last three, FF FF 17, lie beyond
        // the record and must not cause an error.
        var join = PacketSerializer.Deserialize<RequestRoomJoin>(Hex.Parse("01 05 00 00 00 00 00 00 00 FF FF 17"));

        Assert.Equal(5, join!.RoomID);
    }

    [Fact]
    public void Utf16_strings_are_accepted()
    {
        // The positive header 3 counts UTF-16 units, so six bytes follow: 61 00, 62 00 and E9 00,
        // low byte first. No separate length field is present in this form.
        var request = PacketSerializer.Deserialize<RequestLobbyConnection>(Hex.Parse("01 03 00 00 00 61 00 62 00 E9 00"));

        Assert.Equal("ab\u00e9", request!.Token);
    }

    /// <summary>
    /// A UTF-8 string reads as its bytes decode, whatever UTF-16 length the sender gave beside them (right, too short,
    /// too long, zero, negative; one beyond the bytes that remain is refused), bad sequences included, short and long.
    /// </summary>
    [Theory]
    [InlineData("Ren\u00e9 \u65e5\u672c \ud83c\udfc1", 0)]
    [InlineData("Ren\u00e9 \u65e5\u672c \ud83c\udfc1", -1)]
    [InlineData("Ren\u00e9 \u65e5\u672c \ud83c\udfc1", 3)]
    [InlineData("Ren\u00e9 \u65e5\u672c \ud83c\udfc1", 1)]
    [InlineData("Ren\u00e9 \u65e5\u672c \ud83c\udfc1", -5)]
    [InlineData("ascii only", 0)]
    [InlineData("ascii only", 4)]
    public void A_utf8_string_reads_as_its_bytes_decode_whatever_length_is_given(string text, int lengthShift)
    {
        // Forty copies give the reader a long string too: the ASCII text grows from 10 to 400
        // bytes.
        var long_ = string.Concat(Enumerable.Repeat(text, 40));
        // The three literal arrays are not valid UTF-8: a lead byte without its continuation, a
        // four-byte sequence cut after three, and an encoded surrogate. Their decoded form
        // contains replacement characters.
        foreach (var bytes in new[] { Encoding.UTF8.GetBytes(text), Encoding.UTF8.GetBytes(long_), [0x61, 0xC3, 0x28, 0x62], [0xF0, 0x9F, 0x8F], [0xED, 0xA0, 0x80, 0x7A] })
        {
            // Counting on the bytes, not on the text, also gives the right UTF-16 length for the
            // bad sequences, replacement characters included. The shift then makes it wrong on
            // purpose.
            var given = Encoding.UTF8.GetCharCount(bytes) + lengthShift;
            var body = new List<byte> { 1 };
            // The complement marks the string as UTF-8: 10 bytes are announced as -11.
            body.AddRange(BitConverter.GetBytes(~bytes.Length));
            body.AddRange(BitConverter.GetBytes(given));
            body.AddRange(bytes);

            // A length beyond the bytes that remain is refused before anything is decoded.
            if (given > bytes.Length)
            {
                // UTF-8 never decodes to more UTF-16 units than it has bytes, so such a length
                // cannot be true. For the ASCII text shifted by 4, 14 units are claimed for 10
                // bytes. The mixed text has 10 units in 17 bytes, so its shift to 13 passes, while
                // the short bad sequences are refused under the same shift.
                var error = Assert.Throws<DeserializationException>(() => PacketSerializer.Deserialize<RequestLobbyConnection>(body.ToArray()));
                Assert.Contains("implausible", error.Message, StringComparison.Ordinal);
                continue;
            }

            var read = PacketSerializer.Deserialize<RequestLobbyConnection>(body.ToArray());

            // The framework's own decoder sets the expected value, so the reader must replace bad
            // sequences in the same way and must not cut or pad the text to the given length.
            Assert.Equal(Encoding.UTF8.GetString(bytes), read!.Token);
        }
    }

    /// <summary>
    /// A list of small fixed-width records whose elements come whole, shorter, absent, longer and cut: each element
    /// reads as its own header says (a shorter one leaves its last members at their defaults, even when the bytes after
    /// it would fill a whole record), and a faulty one fails at its record and member.
    /// </summary>
    [Theory]
    [InlineData("03 07 00 00 00 05 01", "7/5/True")]
    [InlineData("02 07 00 00 00 05", "7/5/False")]
    [InlineData("01 07 00 00 00", "7/0/False")]
    [InlineData("00", "0/0/False")]
    [InlineData("FF", "absent")]
    [InlineData("03 07 00 00 00 05", "CubeCreateInfo.IsDouble")]
    [InlineData("03 07 00 00", "CubeCreateInfo.ItemID")]
    [InlineData("04 07 00 00 00 05 01 00", "CubeCreateInfo")]
    public void A_list_of_small_records_reads_each_element_as_its_header_says(string testedHex, string expected)
    {
        // Header 3, ItemID 1, Index 2, IsDouble false: seven bytes, the full width of one element.
        const string whole = "03 01 00 00 00 02 00";
        // The expected text doubles as a switch: one that begins with the class name describes a
        // failure, while others describe the members read.
        if (expected.StartsWith("CubeCreateInfo", StringComparison.Ordinal))
        {
            // A faulty element last in the body, after a whole one, so that a cut one runs out of bytes.
            var error = Assert.Throws<DeserializationException>(() => PacketSerializer.Deserialize<NotifyCubeRespawn>(Hex.Parse($"01 02 00 00 00 {whole} {testedHex}")));
            Assert.Equal(typeof(CubeCreateInfo), error.RecordType);
            // Only the cut elements name a member. Header 04 is refused for the record as a whole,
            // so that row has no dot and no member to compare.
            if (expected.Contains('.')) Assert.Equal(expected.Split('.')[1], error.MemberName);
            return;
        }

        // A readable element first, with a whole one after it: the bytes that follow it would fill a whole record.
        var read = PacketSerializer.Deserialize<NotifyCubeRespawn>(Hex.Parse($"01 02 00 00 00 {testedHex} {whole}"))!;

        Assert.Equal(2, read.Cubes.Count);
        var tested = read.Cubes[0];
        // Members left out by a short header show as 0 and False. For 01 07 00 00 00 the result is
        // 7/0/False, although the next element's 03 and 01 lie where Index and IsDouble would be.
        Assert.Equal(expected, tested is null ? "absent" : $"{tested.ItemID}/{tested.Index}/{tested.IsDouble}");
        // The second element comes out right only if the reader advanced by exactly the bytes the
        // first one used, not by the full seven.
        Assert.Equal((1, (byte)2, false), (read.Cubes[1].ItemID, read.Cubes[1].Index, read.Cubes[1].IsDouble));
    }

    /// <summary>A UTF-8 text is decoded into a string of its own at every read: two reads of one body never share one.</summary>
    [Theory]
    [InlineData("Ren\u00e9")]
    [InlineData("a")]
    [InlineData("\ud83c\udfc1 flag")]
    public void Every_read_of_a_utf8_string_makes_its_own_string(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var body = new List<byte> { 1 };
        body.AddRange(BitConverter.GetBytes(~bytes.Length));
        body.AddRange(BitConverter.GetBytes(text.Length));
        body.AddRange(bytes);

        var first = PacketSerializer.Deserialize<RequestLobbyConnection>(body.ToArray())!.Token;
        var second = PacketSerializer.Deserialize<RequestLobbyConnection>(body.ToArray())!.Token;

        Assert.Equal(text, first);
        Assert.Equal(text, second);
        // Equal contents are checked first, so this line is about identity alone: a reader that
        // cached or interned texts would fail it.
        Assert.False(ReferenceEquals(first, second));
    }

    [Fact]
    public void Absent_record_in_a_list_keeps_the_count()
    {
        // FF stands for the absent first record and takes one byte; the second element starts
        // right after it.
        var respawn = PacketSerializer.Deserialize<NotifyCubeRespawn>(Hex.Parse("01 02 00 00 00 FF 03 07 00 00 00 01 01"));

        Assert.Equal(2, respawn!.Cubes.Count);
        Assert.Null(respawn.Cubes[0]);
        Assert.True(respawn.Cubes[1].IsDouble);
    }

    [Fact]
    public void Any_non_zero_byte_is_true()
    {
        var pause = PacketSerializer.Deserialize<NotificationBattlePause>(Hex.Parse("01 02"))!;

        Assert.True(pause.IsPause);
        // Reading must turn the raw 2 into a proper true, so writing gives 01 and not the byte
        // that was received.
        Assert.Equal("01 01", Hex.Format(PacketSerializer.Serialize(pause)));
    }

    [Fact]
    public void Shorter_records_leave_trailing_members_zero_or_absent()
    {
        // Header 02 covers No (eight bytes) and UserIndex (one byte) only. NickName is then null,
        // not the empty text a new BattleUserInfo has, because constructor defaults do not reach a
        // record that was read.
        var user = PacketSerializer.Deserialize<BattleUserInfo>(Hex.Parse("02 07 00 00 00 00 00 00 00 03"))!;
        Assert.Equal((7L, (byte)3), (user.No, user.UserIndex));
        Assert.Null(user.NickName);
        Assert.Equal((TeamType.None, PlayerType.Player, (ushort)0), (user.TeamType, user.PlayerType, user.MaxHP));
        Assert.Equal(0, user.VehicleInfo.SerialNo);
        Assert.Equal(DateTime.MaxValue, user.VehicleInfo.ExpireDate); // a lazily made vehicle has its constructor defaults

        var vehicle = PacketSerializer.Deserialize<Vehicle>(Hex.Parse($"0C {Z4} {Z4} {Z4} {Z4} {Z4} FF FF FF FF {Z4} {Z4} 00 00 00 FF FF FF FF FF FF FF FF"))!;
        // This vehicle came from the wire, so its missing date is the zero date, in contrast to
        // the lazily made one above. Decals is still an empty list, since its accessor makes one
        // on demand.
        Assert.Equal(default, vehicle.ExpireDate);
        Assert.Null(vehicle.Accessories);
        Assert.Null(vehicle.StatTunings);
        Assert.Empty(vehicle.Decals);

        var mail = PacketSerializer.Deserialize<Mail>(Hex.Parse("02 01 00 00 00 00 00 00 00 05 00"))!;
        // A new Mail has DateTime.MaxValue in both dates; a read one that lacks them has the zero
        // date. Code that tests for "no expiry" must tell these two apart.
        Assert.Equal((default(DateTime), default(DateTime)), (mail.SendDate, mail.ExpireDate));
        Assert.Empty(mail.Items);
    }

    [Fact]
    public void Track_info_from_an_older_server()
    {
        // seven members, no custom data (255), empty lists
        var info = PacketSerializer.Deserialize<NotifyTrackInfo>(Hex.Parse($"07 01 00 00 00 00 00 00 00 02 00 00 00 03 00 00 00 04 00 00 00 00 00 00 00 {Z4} {Z4} FF"))!;

        Assert.Null(info.TrackCustomData);
        Assert.Empty(info.BattleUserInfo);
        Assert.Empty(info.Cubes);
        // The header 7 stops the reader after TrackCustomData, so these last two members keep
        // their zeros.
        Assert.Equal((0, 0), (info.TimeAttackCointIdBegin, info.TimeAttackCointIdEnd));
    }

    [Fact]
    public void Lazy_members_missing_from_the_wire_are_made_on_access()
    {
        var netState = PacketSerializer.Deserialize<NotifyChangeNetState>(Hex.Parse("02 04 01"))!;
        Assert.NotNull(netState.UserSnapshot);
        // A NitroGaugeSnapshot built with new has the zero date as StartTime, so the greatest date
        // comes from the snapshot that makes the gauge, not from the gauge's constructor.
        Assert.Equal(DateTime.MaxValue, netState.UserSnapshot.NitroGauge.StartTime);

        // Turns a default snapshot into a shorter one: the first 54 bytes are kept and the header
        // is rewritten to 7 members. The number 54 depends on the width of those members, so it
        // must follow a change to any of them; too small a cut would make the read fail.
        var snapshot = PacketSerializer.Deserialize<BattleUserSnapshot>(GoldenBytesTests.Write(new BattleUserSnapshot()).AsSpan(0, 54).ToArray().Select((b, i) => i == 0 ? (byte)7 : b).ToArray())!;
        Assert.Empty(snapshot.Items);
        Assert.Empty(snapshot.ActiveItems);
        Assert.Equal((DateTime.MaxValue, DateTime.MaxValue, (byte)0), (snapshot.NitroGauge.StartTime, snapshot.NitroGauge.ExpiredTime, snapshot.NitroGauge.NitroStep));
    }

    [Fact]
    public void Every_read_makes_new_objects()
    {
        var body = GoldenBytesTests.Write(SampleTrackInfo());

        var first = PacketSerializer.Deserialize<NotifyTrackInfo>(body)!;
        var second = PacketSerializer.Deserialize<NotifyTrackInfo>(body)!;

        // Both a list and a record nested in one of its entries are compared, so sharing at either
        // depth is caught.
        Assert.NotSame(first.BattleUserInfo, second.BattleUserInfo);
        Assert.NotSame(first.BattleUserInfo[0].VehicleInfo, second.BattleUserInfo[0].VehicleInfo);
    }

    [Fact]
    public void Unpaired_surrogates_are_written_as_replacement_characters()
    {
        var body = PacketSerializer.Serialize(new RequestLobbyConnection { Token = "a\ud800" });

        // FB FF FF FF is -5, so four UTF-8 bytes follow: 61 for the letter and EF BF BD for the
        // replacement of the lone surrogate. The length field says 2, the units of the text as
        // decoded.
        Assert.Equal("01 FB FF FF FF 02 00 00 00 61 EF BF BD", Hex.Format(body));
        Assert.Equal("a\ufffd", PacketSerializer.Deserialize<RequestLobbyConnection>(body)!.Token);
    }

    [Fact]
    public void Parallel_first_use_registers_one_encoding()
    {
        var results = new byte[8][];
        // Up to eight threads may meet the unregistered type at once. Each writes only its own
        // slot of results, so no lock is needed here.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => results[i] = PacketSerializer.Serialize(new FirstUseProbe { Value = (byte)i }));

        // Byte 0 is the member count and byte 1 the Value, so a mix-up between threads would show
        // as a wrong number.
        for (var i = 0; i < results.Length; i++) Assert.Equal((byte)i, results[i][1]);
        Assert.True(WireFormatterRegistry.IsRegistered<FirstUseProbe>());
    }

    /// <summary>
    /// Holds one participant with filled nested records and one mostly left at defaults, so that
    /// filled, empty and defaulted members are all written. The first participant must stay, as the
    /// identity test reads entry 0.
    /// </summary>
    internal static NotifyTrackInfo SampleTrackInfo() => new()
    {
        MasterAccountSN = 42,
        RaceModeSN = 3,
        RaceTrackID = 1007,
        RoomID = 99,
        BattleUserInfo =
        [
            new BattleUserInfo
            {
                // The accented letter takes two bytes in UTF-8, so this name's byte count (5) and
                // UTF-16 length (4) differ.
                No = 42, UserIndex = 0, NickName = "Ren\u00e9", TeamType = TeamType.Blue, ProfileImgSN = 5, MaxHP = 100,
                VehicleInfo = new Vehicle { SerialNo = 10, Accessories = [1, 0], StatTunings = [1, 2, 3, 4, 5], AbilityTunings = [new AbilityTuningData { AbilityGroupSN = 3, Count = 1 }], Decals = [new VehicleDecal { SerialNo = 2 }] },
                DriverInfo = new Driver { SerialNo = 20, SkinSN = 1 },
            },
            new BattleUserInfo { No = -1, UserIndex = 1, NickName = "AI", PlayerType = PlayerType.AI, AILevelSN = 2, AIStatSN = 3 },
        ],
        Cubes = [new CubeCreateInfo { ItemID = 1, Index = 0 }, new CubeCreateInfo { ItemID = 2, Index = 1, IsDouble = true }],
        TrackCustomData = new TrackCustomData { RaceType = RaceType.Speed, MatchType = RaceMatchType.Team, LapCount = 3 },
        TimeAttackCointIdBegin = 100,
        TimeAttackCointIdEnd = 120,
    };

    /// <summary>
    /// Reads a body as a type known only at run time and lets the reader's own exception surface,
    /// not the wrapper that a reflective call puts around it.
    /// </summary>
    private static object? Read(Type type, byte[] body)
    {
        try
        {
            return GoldenBytesTests.Read(type, body);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the inner exception with its original stack trace, which a plain throw of
            // the inner object would overwrite.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            // Not reached, but the compiler does not treat the call above as an end of the path
            // and demands a return or throw here.
            throw;
        }
    }
}

/// <summary>
/// A map with string keys, for the row where the key's header is FF FF FF FF, an absent string that
/// a dictionary cannot hold as a key.
/// </summary>
public sealed class EnumKeyedMapProbeWithStringKey
{
    [Member(0)] public Dictionary<string, int>? Names { get; set; }
}

/// <summary>
/// Reserved for the parallel first-use test: if other code serialized this type earlier, the race
/// on registration would no longer be exercised.
/// </summary>
public sealed class FirstUseProbe
{
    [Member(0)] public byte Value { get; set; }
}
