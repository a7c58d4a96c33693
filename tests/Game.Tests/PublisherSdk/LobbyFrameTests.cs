/*
 * Pins down the text frame format that LobbyParser reads and writes: "name: value" lines joined by
 * line feeds, the type first, then an id and a code where present, then the payload's fields.
 * Whole frames go through ReadHeader or ReadPayload; tests that supply or alter the field map
 * themselves call MakePayloadFromFields, with ParseFields before it when they start from a frame.
 * Round trips build their frame with the Write helper. The nested records supply field kinds and
 * member types to convert, and the tests share no mutable state.
 */
using System.Runtime.Serialization;
using System.Text;
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

/// <summary>The lobby notification frame format: header, fields, payload records, and the write-read round trip.</summary>
public class LobbyFrameTests
{
    public enum Colour { Red, Green }

    /// <summary>A record with every kind of field the format knows.</summary>
    [DataContract]
    public sealed class Mixed
    {
        [DataMember(Name = "renamed")] public string text = "";
        [DataMember] public int number;
        [DataMember] public bool flag;
        [DataMember] public double real;
        [DataMember] public DateTime when;
        [DataMember] public Colour colour;
        [DataMember] public string[] names = [];
        [DataMember] public int[] numbers = [];
        [DataMember] public Dictionary<string, int>? map;
        /// <summary>
        /// Without DataMember the writer leaves this out; the round trip asserts that its name is
        /// absent from the frame.
        /// </summary>
        public string notAMember = "kept";
    }

    /// <summary>
    /// Declaration order matters here: the unreadable Uri sits between two strings, so a test can
    /// tell members filled before the stop from those after it.
    /// </summary>
    [DataContract]
    public sealed class Unsupported
    {
        [DataMember] public string before = "";
        [DataMember] public Uri? address;
        [DataMember] public string after = "";
    }

    /// <summary>
    /// Columns are the frame, the expected result, the type and the id, where -1 stands for no
    /// readable id. A valid code line becomes the result itself, so "code: 401" after an id gives
    /// (ErrorCode)401, but straight after the type line it is not taken and the result is None. A
    /// type may be a name or a defined number ("3" is messageNotif), not a list of names. "type: "
    /// must open the frame, space included.
    /// </summary>
    public static TheoryData<string, ErrorCode, MessageType, long> Headers => new()
    {
        { "type: connectNotif\nlobbySessionID: abc", ErrorCode.None, MessageType.connectNotif, -1 },
        { "type: refreshTokenRequest\nid: 12\ncode: 401", (ErrorCode)401, MessageType.refreshTokenRequest, 12 },
        { "type: refreshTokenRequest\nid: 12", ErrorCode.None, MessageType.refreshTokenRequest, 12 },
        { "type: refreshTokenRequest\nid: -7\ncode: 0", ErrorCode.None, MessageType.refreshTokenRequest, -7 },
        { "type: 3", ErrorCode.None, MessageType.messageNotif, -1 },
        { "type: chatNotif", ErrorCode.MessageTypeNotSupported, MessageType.unknown, -1 },
        { "type: 99", ErrorCode.MessageTypeNotSupported, MessageType.unknown, -1 },
        { "type: connectNotif, disconnectNotif", ErrorCode.MessageTypeNotSupported, MessageType.unknown, -1 },
        { "type: refreshTokenRequest\nid: 1\ncode: -5", ErrorCode.MessageFieldConversionFailed, MessageType.refreshTokenRequest, 1 },
        { "type: refreshTokenRequest\nid: x", ErrorCode.MessageFieldConversionFailed, MessageType.refreshTokenRequest, -1 },
        { "type: refreshTokenRequest\n\ncode: 401", ErrorCode.None, MessageType.refreshTokenRequest, -1 },
        { "type: refreshTokenRequest\ncode: 401", ErrorCode.None, MessageType.refreshTokenRequest, -1 },
        { "type: surveyRefreshNotif\n\n\n", ErrorCode.None, MessageType.surveyRefreshNotif, -1 },
        { "", ErrorCode.MessageFormatInvalid, MessageType.unknown, -1 },
        { "\ntype: connectNotif", ErrorCode.MessageFormatInvalid, MessageType.unknown, -1 },
        { "id: 3\ntype: connectNotif", ErrorCode.MessageFormatInvalid, MessageType.unknown, -1 },
        { "type:connectNotif", ErrorCode.MessageFormatInvalid, MessageType.unknown, -1 },
    };

    /// <summary>
    /// The out values are checked on failure as well, because ReadHeader keeps what it had read by
    /// then: "code: -5" fails yet still reports id 1, and "id: x" still reports the type.
    /// </summary>
    [Theory]
    [MemberData(nameof(Headers))]
    public void Header(string frame, ErrorCode result, MessageType type, long id)
    {
        Assert.Equal(result, LobbyParser.ReadHeader(frame, out var readType, out var readId));
        Assert.Equal((type, id), (readType, readId));
    }

    [Fact]
    public void Connect_notice_payload()
    {
        const string frame = "type: connectNotif\nlobbySessionID: abc";
        // The whole frame is passed, type line included; ReadPayload needs no ReadHeader call
        // first.
        Assert.Equal(ErrorCode.None, LobbyParser.ReadPayload<LobbySessionId>(frame, out var payload));
        Assert.Equal("abc", payload!.lobbySessionID);
    }

    /// <summary>
    /// The rows are a line without a colon, a repeated name, an empty name, a blank line between
    /// fields, an empty frame and null. A blank line is an error only when a field follows it;
    /// trailing ones are accepted by the next test.
    /// </summary>
    [Theory]
    [InlineData("type: messageNotif\ntopic x")]
    [InlineData("type: messageNotif\ntopic: a\ntopic: b")]
    [InlineData("type: messageNotif\n: value")]
    [InlineData("type: messageNotif\n\ntopic: a")]
    [InlineData("")]
    [InlineData(null)]
    public void Malformed_frames(string? frame)
    {
        Assert.Equal(ErrorCode.MessageFormatInvalid, LobbyParser.ReadPayload<Notification>(frame, out var payload));
        Assert.Null(payload);
        Assert.Null(LobbyParser.ParseFields(frame));
    }

    [Fact]
    public void Fields_trim_spaces_and_ignore_trailing_line_feeds()
    {
        // The first colon splits name from value, so the value keeps its own: "  topic  :   a: b
        // " becomes topic and "a: b". A field with nothing after the colon is present with empty
        // text, not missing.
        var fields = LobbyParser.ParseFields("type: messageNotif\n  topic  :   a: b  \npayload: \n\n\n")!;
        Assert.Equal(new Dictionary<string, string> { ["type"] = "messageNotif", ["topic"] = "a: b", ["payload"] = "" }, fields);
        Assert.Equal(fields, LobbyParser.ParseFields("type: messageNotif\n  topic  :   a: b  \npayload: "));
    }

    /// <summary>
    /// A percent sign that starts no valid escape stays as it is, so "100%" reads unchanged, and
    /// plain JSON passes through untouched.
    /// </summary>
    [Theory]
    [InlineData("a%20b", "a b")]
    [InlineData("%41", "A")]
    [InlineData("100%", "100%")]
    [InlineData("{\"refreshTarget\":\"SURVEY\"}", "{\"refreshTarget\":\"SURVEY\"}")]
    public void String_values_are_percent_decoded(string wire, string text)
    {
        Assert.Equal(ErrorCode.None, LobbyParser.ReadPayload<RefreshSurvey>("type: surveyRefreshNotif\npayload: " + wire, out var payload));
        Assert.Equal(text, payload!.payload);
    }

    [Fact]
    public void Refresh_request_is_exactly_three_lines()
    {
        var writer = new StringBuilder();
        LobbyParser.WriteHeader(writer, MessageType.refreshTokenRequest, 3);
        LobbyParser.WritePayload(writer, new RefreshAccessTokenRequest { token = "eyJhbGciOi.eyJzdWIi_x-1.sig" });
        // The exact match fixes the order of the lines, leaves no line feed after the last one,
        // and shows that dots, underscores and hyphens in a token are not escaped.
        Assert.Equal("type: refreshTokenRequest\nid: 3\ntoken: eyJhbGciOi.eyJzdWIi_x-1.sig", writer.ToString());
    }

    /// <summary>
    /// An id of -1 writes no id line, the same value ReadHeader reports when there is none. The
    /// code is written as its number, not its name.
    /// </summary>
    [Fact]
    public void Header_without_id_with_a_code()
    {
        var writer = new StringBuilder();
        LobbyParser.WriteHeader(writer, MessageType.connectNotif, -1, ErrorCode.MessageFormatInvalid);
        Assert.Equal("type: connectNotif\ncode: 14016", writer.ToString());
    }

    /// <summary>
    /// These texts would change if written raw: "%41" would read back as "A", and " padded " would
    /// lose its outer spaces to trimming. The writer therefore has to escape the percent sign and
    /// outer spaces.
    /// </summary>
    [Theory]
    [InlineData("%41")]
    [InlineData("a b")]
    [InlineData(" padded ")]
    [InlineData("a, b [c]")]
    [InlineData("100% ünïcödé ✓")]
    [InlineData("x\ry")]
    [InlineData("")]
    public void String_values_survive_a_write_read_round_trip(string text)
    {
        var frame = Write(MessageType.refreshTokenRequest, 5, new RefreshAccessTokenRequest { token = text });
        // The three lines are type, id and token; an empty token still gets its line.
        Assert.Equal(3, frame.Split('\n').Length);
        Assert.Equal(ErrorCode.None, LobbyParser.ReadPayload<RefreshAccessTokenRequest>(frame, out var payload));
        Assert.Equal(text, payload!.token);
    }

    /// <summary>
    /// Line feeds separate fields, so "A2\ncode: 0" written raw would read back as a token and a
    /// separate code field. The writer throws instead of escaping it.
    /// </summary>
    [Theory]
    [InlineData("a\nb")]
    [InlineData("A2\ncode: 0")]
    [InlineData("\n")]
    public void A_value_with_a_line_feed_is_refused(string text)
    {
        var writer = new StringBuilder();
        var error = Assert.Throws<ArgumentException>(() =>
            LobbyParser.WritePayload(writer, new RefreshAccessTokenRequest { token = text }));
        Assert.Contains("line feed", error.Message);
        // The writer began empty, so this shows that the refused value left no line feed behind.
        Assert.DoesNotContain("\n", writer.ToString());
    }

    [Fact]
    public void Every_field_kind_round_trips()
    {
        var record = new Mixed
        {
            text = "a%b", number = -42, flag = true, real = 1.5, when = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc),
            colour = Colour.Green, names = ["x y", "", "z,"], numbers = [1, 2, 3],
        };
        var frame = Write(MessageType.messageNotif, -1, record);
        // The line feeds on both sides make this match a whole line, so extra text around the
        // value would fail.
        Assert.Contains("\nrenamed: a%25b\n", frame);
        Assert.Contains("\nwhen: 2024-01-02T03:04:05.0000000Z\n", frame);
        Assert.Contains("\ncolour: Green\n", frame);
        Assert.Contains("\nnumbers: [1,2,3]", frame);
        Assert.DoesNotContain("notAMember", frame);

        // Reading looks up the field's own name, so the renamed member reads from "text".
        var fields = LobbyParser.ParseFields(frame)!;
        fields["text"] = fields["renamed"];
        // The record left map null, so its JSON form is put in by hand and only the reading of it
        // is covered.
        fields["map"] = "{\"a\":1}";
        Assert.Equal(ErrorCode.None, LobbyParser.MakePayloadFromFields<Mixed>(fields, out var read));
        Assert.Equal(("a%b", -42, true, 1.5, record.when, Colour.Green), (read.text, read.number, read.flag, read.real, read.when, read.colour));
        // DateTime equality compares ticks and ignores Kind, so the tuple comparison above would
        // pass even if the UTC mark were lost.
        Assert.Equal(DateTimeKind.Utc, read.when.Kind);
        Assert.Equal(record.names, read.names);
        Assert.Equal(record.numbers, read.numbers);
        Assert.Equal(1, read.map!["a"]);
    }

    /// <summary>
    /// Empty text and "[]" both give an empty array, not null or one empty element. Elements are
    /// trimmed and then decoded, so " b%20c " becomes "b c".
    /// </summary>
    [Theory]
    [InlineData("names", "[]", 0)]
    [InlineData("names", "", 0)]
    [InlineData("names", "[ a , b%20c ]", 2)]
    public void Arrays(string name, string value, int count)
    {
        Assert.Equal(ErrorCode.None, LobbyParser.MakePayloadFromFields<Mixed>(new Dictionary<string, string> { [name] = value }, out var read));
        Assert.Equal(count, read.names.Length);
        if (count == 2) Assert.Equal(["a", "b c"], read.names);
    }

    /// <summary>
    /// 99999999999 is above the int maximum of 2147483647, and a single bad element, as in "[1,x]",
    /// fails the whole array.
    /// </summary>
    [Theory]
    [InlineData("number", "12x")]
    [InlineData("number", "99999999999")]
    [InlineData("flag", "yes")]
    [InlineData("when", "yesterday")]
    [InlineData("colour", "Blue")]
    [InlineData("numbers", "[1,x]")]
    [InlineData("map", "{not json")]
    public void Values_that_do_not_convert(string name, string value)
    {
        var fields = new Dictionary<string, string> { ["text"] = "first", [name] = value };
        Assert.Equal(ErrorCode.MessageFieldConversionFailed, LobbyParser.MakePayloadFromFields<Mixed>(fields, out var read));
        // A failed conversion still hands back the record: text is declared first in Mixed, so it
        // was filled before the bad member was reached.
        Assert.Equal("first", read.text);
    }

    [Fact]
    public void A_member_type_the_format_cannot_read_stops_the_filling()
    {
        var fields = new Dictionary<string, string> { ["before"] = "b", ["address"] = "http://x", ["after"] = "a" };
        Assert.Equal(ErrorCode.MessageFieldTypeNotSupported, LobbyParser.MakePayloadFromFields<Unsupported>(fields, out var read));
        // The member before the Uri is filled, while the one after it keeps its default although
        // the map holds "a" for it.
        Assert.Equal(("b", ""), (read.before, read.after));
    }

    /// <summary>
    /// A field absent from the frame is no error; the member keeps the value its initialiser gave
    /// it.
    /// </summary>
    [Fact]
    public void Missing_fields_keep_their_defaults()
    {
        Assert.Equal(ErrorCode.None, LobbyParser.ReadPayload<Notification>("type: messageNotif\ntopic: e-commerce/rewards", out var n));
        Assert.Equal(("e-commerce/rewards", "", ""), (n!.topic, n.payload, n.from));
    }

    /// <summary>
    /// The header must be written first, since ReadHeader rejects a frame whose first line is not
    /// the type. No code is passed, and an id of -1 leaves the id line out.
    /// </summary>
    private static string Write<T>(MessageType type, long id, T payload)
    {
        var writer = new StringBuilder();
        LobbyParser.WriteHeader(writer, type, id);
        LobbyParser.WritePayload(writer, payload);
        return writer.ToString();
    }
}
