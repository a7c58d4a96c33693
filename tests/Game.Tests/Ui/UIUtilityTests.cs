/*
 * Pins the texts and sprites that UIUtility produces: time spans, byte sizes, colours, counting
 * labels and icons. The time tests read their unit words from a small dictionary put in place of
 * the localisation lookup, so the expected strings do not depend on the game's language tables.
 * The icon tests register the game templates first and take the sprite from a callback. They check
 * it without stepping a frame, so the load must have finished within the call.
 */
using Engine;
using Game.App;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class UIUtilityTests : PopupTest
{
    private static readonly Dictionary<string, string> Words = new()
    {
        ["Time_D"] = "d", ["Time_H"] = "h", ["Time_M"] = "m", ["Time_S"] = "s", ["Time_Left"] = "left",
        ["Lobby_Date_5"] = "{0} days left", ["Lobby_Date_6"] = "{0}h ago",
    };

    /// <summary>
    /// xUnit creates a new instance for each test case, so the static lookup is set again before
    /// each one. A key that is not in Words gives false.
    /// </summary>
    public UIUtilityTests()
    {
        Localization.TryLookup = (string key, out string text) => Words.TryGetValue(key, out text!);
    }

    /// <summary>
    /// Adds the parts up without range checks, so hours may exceed 24 and a part may be negative or
    /// fractional: T(h: 100) is 4 days and 4 hours.
    /// </summary>
    private static TimeSpan T(double days = 0, int h = 0, int m = 0, double s = 0) =>
        TimeSpan.FromDays(days) + new TimeSpan(h, m, 0) + TimeSpan.FromSeconds(s);

    /// <summary>
    /// The largest unit that is not zero is written alone and cut, not rounded: 2 days 3 hours
    /// gives 2D. Days stop at 99, which is why 150 days gives 99D. Less than a whole second, or a
    /// negative span, gives an empty string.
    /// </summary>
    public static TheoryData<TimeSpan, string> Brief => new()
    {
        { T(days: 150), "99D" },
        { T(days: 99.5), "99D" },
        { T(days: 2, h: 3), "2D" },
        { T(h: 3, m: 4), "03H" },
        { T(m: 4, s: 5), "04M" },
        { T(s: 45), "45S" },
        { T(s: 0.5), "" },
        { T(s: -30), "" },
        { T(days: -3), "" },
    };

    [Theory]
    [MemberData(nameof(Brief))]
    public void ToStringBriefTime_writes_one_unit(TimeSpan ts, string expected) => Assert.Equal(expected, UIUtility.ToStringBriefTime(ts));

    /// <summary>
    /// 100 hours is 4 days and 4 hours, so using the Hours part of the span would print 04. The
    /// total hours are written instead, with at least two digits.
    /// </summary>
    [Fact]
    public void ToStringColonTime_writes_whole_hours_past_a_day()
    {
        Assert.Equal("100:05:09", UIUtility.ToStringColonTime(T(h: 100, m: 5, s: 9)));
        Assert.Equal("02 : 05 : 09", UIUtility.ToStringColonTime(T(h: 2, m: 5, s: 9), isSpace: true));
    }

    /// <summary>
    /// Shared by the string and the span tests, which holds both forms to the same output. 1 day 14
    /// hours is about 1.58 days: as one unit it rounds to 2d, but with two units the day count is
    /// cut to 1 and the hours carry the rest. Zero units give an empty string even when the "left"
    /// word is asked for.
    /// </summary>
    public static TheoryData<TimeSpan, int, bool, string> Pairs => new()
    {
        { T(days: 1, h: 14), 1, false, "2d" }, // one unit rounds the days
        { T(days: 1, h: 14), 2, false, "1d 14h" },
        { T(h: 5, m: 7), 2, true, "5h 7m left" },
        { T(m: 3), 1, true, "3m left" },
        { T(s: 59), 2, false, "59s" }, // seconds stay one unit
        { T(days: 1), 0, true, "" },
        { T(s: -5), 2, false, "-5s" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void ToStringLeftTimePair_writes_one_or_two_localised_units(TimeSpan ts, int units, bool left, string expected) =>
        Assert.Equal(expected, UIUtility.ToStringLeftTimePair(ts, units, left));

    /// <summary>
    /// The return value is the number of characters written, and it is used to cut the buffer
    /// before the comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void WriteLeftTimePair_writes_the_same_characters_into_a_span_and_a_short_span_reports_minus_one(TimeSpan ts, int units, bool left, string expected)
    {
        Span<char> text = stackalloc char[64];
        int n = UIUtility.WriteLeftTimePair(ts, text, units, left);
        Assert.Equal(expected, new string(text[..n]));
        // One character too few must give -1, not a cut text. The row with an empty result is
        // skipped because its shorter length would be -1, which is no valid slice.
        if (expected.Length > 0) Assert.Equal(-1, UIUtility.WriteLeftTimePair(ts, text[..(expected.Length - 1)], units, left));
    }

    /// <summary>
    /// The order matters: minutes are asked for first, so a cache slot shared by the two words
    /// would make the second call return "9m". In the day format only whole days are filled in, and
    /// the 2 hours are dropped.
    /// </summary>
    [Fact]
    public void The_seconds_word_is_cached_apart_from_the_minutes_word_and_the_day_and_ago_formats_fill()
    {
        Assert.Equal("2m", UIUtility.ToStringLeftTimePair(T(m: 2), 1, false));
        Assert.Equal("9s", UIUtility.ToStringLeftTimePair(T(s: 9), 1, false));
        Assert.Equal("3 days left", UIUtility.ToStringLeftTime(T(days: 3, h: 2)));
        Assert.Equal("5h ago", UIUtility.ToStringAgoTime(T(h: 5)));
    }

    /// <summary>
    /// At most one decimal is written, and none when it would be zero. 1536 / 1024 gives 1.5, and
    /// 5,000,000 / 1,048,576 is about 4.77, written as 4.8. 1023 is the last value still shown in
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(512L, "512 B")]
    [InlineData(1023L, "1023 B")]
    [InlineData(1024L, "1 KB")]
    [InlineData(1536L, "1.5 KB")]
    [InlineData(1_048_576L, "1 MB")]
    [InlineData(5_000_000L, "4.8 MB")]
    [InlineData(3L << 30, "3 GB")]
    public void GetBytesReadable_writes_units_of_1024(long bytes, string expected) => Assert.Equal(expected, UIUtility.GetBytesReadable(bytes));

    [Fact]
    public void Small_forms_dates_and_colours()
    {
        // The month comes first: month 5 and day 7 give 05.07.
        Assert.Equal("05.07.2025", UIUtility.ToStringDotSplitTime(new DateTime(2025, 5, 7)));
        // Half a channel is 127.5 of 255 and rounds up to 128, which is 80 in hex. In the next
        // line, channels outside 0 to 1 are clamped, so 2 becomes FF and -1 becomes 00.
        Assert.Equal("#FF8000", UIUtility.ToHexColor(new Color(1f, 0.5f, 0f)));
        Assert.Equal("#FF0000:80", UIUtility.ToHexColor(new Color(2f, -1f, 0f, 0.5f), withAlpha: true));
        Assert.Equal("1500", UIUtility.GetString(1500));
        Assert.Equal("1,500 pts", UIUtility.GetString(1500, "{0:#,##0} pts"));
        // The start of the range counts as inside and the end does not, so adjoining ranges never
        // both hold the same moment.
        Assert.True(UIUtility.IsBetween(new DateTime(2025, 1, 1), new DateTime(2025, 1, 1), new DateTime(2025, 1, 2)));
        Assert.False(UIUtility.IsBetween(new DateTime(2025, 1, 2), new DateTime(2025, 1, 1), new DateTime(2025, 1, 2)));
    }

    /// <summary>
    /// Serials 0 and 4 lie on either side of the known ones and fall back to the happy sprite.
    /// Serial 2 shows that a known serial keeps its own.
    /// </summary>
    [Theory]
    [InlineData(0, "DN_Icon_Emoticon_Happy")]
    [InlineData(4, "DN_Icon_Emoticon_Happy")]
    [InlineData(2, "DN_Icon_Emoticon_Cry")]
    public void Emoticons_outside_the_known_three_load_the_happy_one(int sn, string sprite)
    {
        Game.App.GameTemplates.RegisterAll();
        Sprite? loaded = null;
        UIUtility.LoadEmoticonIcon(sn, s => loaded = s);
        Assert.Equal(sprite, loaded?.Name);
    }

    /// <summary>
    /// Names are gathered in callback order, so the comparison also needs each load to call back
    /// before the next one starts.
    /// </summary>
    [Fact]
    public void Currency_icons_come_from_the_common_atlas()
    {
        Game.App.GameTemplates.RegisterAll();
        var names = new List<string?>();
        foreach (var money in new[] { Game.Protocol.Enums.MoneyType.IAP, Game.Protocol.Enums.MoneyType.HC, Game.Protocol.Enums.MoneyType.SC })
            UIUtility.LoadCurrencyMiniIcon(money, s => names.Add(s?.Name));
        Assert.Equal(["DN_Com_Icon_CurrencyTicket", "D2_Com_Icon_CurrencyGold", "D2_Com_Icon_CurrencySilver"], names);
    }

    /// <summary>
    /// The label is read after each frame. The limit of 70 frames keeps a task that never ends from
    /// hanging the run; it fails at the completion check instead.
    /// </summary>
    [Fact]
    public void Counting_from_0_to_100_in_a_second_rises_ends_on_100_and_calls_back_once()
    {
        var label = UiFactory.CreateLabel("Count", null, string.Empty);
        var seen = new List<string>();
        int callbacks = 0;
        var task = UIUtility.PlayCountingText(label, 0, 100, 1f, null, 0, 0, () => callbacks++);
        for (int i = 0; i < 70 && !task.IsCompleted; i++)
        {
            Frames(1);
            seen.Add(label.Text);
        }

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(("100", 1), (label.Text, callbacks));
        // Parsing also requires that the label holds a plain whole number after each frame.
        // Neighbouring readings are paired to show that the count never falls, and one reading
        // strictly between 0 and 100 shows that it did not simply jump to the end.
        var numbers = seen.Select(int.Parse).ToList();
        Assert.True(numbers.Zip(numbers.Skip(1)).All(p => p.Second >= p.First));
        Assert.Contains(numbers, n => n > 0 && n < 100);
    }

    /// <summary>
    /// With nothing to count, the task is complete when the call returns. The callback still runs
    /// once and the label still gets the formatted value, so a caller waiting on either is not left
    /// behind.
    /// </summary>
    [Fact]
    public void Counting_between_equal_values_calls_back_at_once()
    {
        var label = UiFactory.CreateLabel("Count", null, string.Empty);
        int callbacks = 0;
        var task = UIUtility.PlayCountingText(label, 5, 5, 1f, "{0} pts", 0, 0, () => callbacks++);
        Assert.Equal((true, 1, "5 pts"), (task.IsCompleted, callbacks, label.Text));
    }
}

/// <summary>
/// Checks which sprite an item row or a profile serial resolves to, including rows that cannot be
/// found. The constructor registers the templates before each case.
/// </summary>
public sealed class UIIconTests : PopupTest
{
    public UIIconTests() => Game.App.GameTemplates.RegisterAll();

    /// <summary>
    /// Only the small tuning material changes the name: the grade is appended to the row's icon, so
    /// grade B turns Icon_TuningKit into Icon_TuningKit_B. The other rows load the icon name as
    /// written.
    /// </summary>
    [Theory]
    [InlineData(Game.Protocol.Enums.ItemType.SoftCurrency, false, "Icon_SoftCurrency", "Icon_SoftCurrency")]
    [InlineData(Game.Protocol.Enums.ItemType.TuningMaterial, false, "Icon_TuningKit", "Icon_TuningKit")]
    [InlineData(Game.Protocol.Enums.ItemType.TuningMaterial, true, "Icon_TuningKit", "Icon_TuningKit_B")] // the small form names the grade
    [InlineData(Game.Protocol.Enums.ItemType.Driver, false, "Icon_Driver_Ava", "Icon_Driver_Ava")]
    [InlineData(Game.Protocol.Enums.ItemType.Face, false, "Icon_Costume_Face", "Icon_Costume_Face")] // every other type: the common atlas
    [InlineData(Game.Protocol.Enums.ItemType.Spin, false, "Icon_Spin", "Icon_Spin")]
    public void Item_icons_come_from_the_atlas_of_their_type(Game.Protocol.Enums.ItemType type, bool small, string icon, string sprite)
    {
        var row = new Game.DataTables.ItemDataTable { ItemType = type, Icon = icon, ItemGrade = Game.Protocol.Enums.ItemGrade.B };
        Sprite? loaded = null;
        UIUtility.LoadIcon(row, s => loaded = s, small);
        Assert.Equal(sprite, loaded?.Name);
    }

    /// <summary>
    /// No decoration row has the id 999. The callback is then not called at all, not even with
    /// null, so a caller must not wait for it.
    /// </summary>
    [Fact]
    public void A_decoration_without_its_row_loads_nothing_and_gives_no_callback()
    {
        bool called = false;
        UIUtility.LoadIcon(new Game.DataTables.ItemDataTable { ItemType = Game.Protocol.Enums.ItemType.Decal, ItemTypeId = 999, Icon = "x" }, _ => called = true);
        Assert.False(called);
    }

    /// <summary>
    /// Unlike the decoration above, a missing row here still calls back, with the default picture.
    /// </summary>
    [Fact]
    public void A_profile_serial_without_its_item_row_loads_the_default_driver_picture()
    {
        Sprite? loaded = null;
        UIUtility.LoadProfileIcon(123456, s => loaded = s);
        Assert.Equal("P_D_Driver_Default", loaded?.Name);
    }
}
