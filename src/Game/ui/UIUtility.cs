using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.UI;

/// <summary>
/// Interface text forms of durations, dates and sizes, icon loading by item, currency, league, emoticon, profile
/// picture and stat type, counting a number in a text over time, and screen/canvas space conversions. Localised unit
/// words are cached on first use and kept for the runtime. Main thread only.
/// </summary>
public static partial class UIUtility
{
    // The localised unit words of the run, read on first use.
    private sealed class State
    {
        public string? LeftText = string.Empty;
        public string? DayText = string.Empty;
        public string? HoursText = string.Empty;
        public string? MinuteText = string.Empty;
        public string? SecondsText = string.Empty;
        public string? SuffixAgoHoursText;
        public string? SuffixAgoDaysText;
        public string? SuffixLeftHoursText;
        public string? SuffixLeftDaysText;
    }

    private static State S => RuntimeServices.Of<State>();

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static string Cached(ref string? cache, string key)
    {
        if (string.IsNullOrEmpty(cache)) cache = Localization.Text(key);
        return cache!;
    }

    // ---- text forms --------------------------------------------------------------------------------------------

    /// <summary>One unit, not localised: "99D" at most, else days, hours, minutes or seconds with two digits; empty below 1 s.</summary>
    public static string ToStringBriefTime(TimeSpan ts)
    {
        Span<char> text = stackalloc char[BriefTimeLength];
        int n = WriteBriefTime(ts, text);
        return n == 0 ? string.Empty : new string(text[..n]);
    }

    /// <summary>The most characters <see cref="WriteBriefTime"/> writes.</summary>
    public const int BriefTimeLength = 3;

    /// <summary>
    /// Writes the form of <see cref="ToStringBriefTime"/> into <paramref name="text"/> (at least
    /// <see cref="BriefTimeLength"/> long) without allocating; answers the characters written.
    /// </summary>
    public static int WriteBriefTime(TimeSpan ts, Span<char> text)
    {
        int value;
        char unit;
        if (ts.TotalDays > 99) (value, unit) = (99, 'D');
        else if (ts.TotalDays >= 1) (value, unit) = ((int)ts.TotalDays, 'D');
        else if (ts.Hours >= 1) (value, unit) = (ts.Hours, 'H');
        else if (ts.Minutes >= 1) (value, unit) = (ts.Minutes, 'M');
        else if (ts.Seconds >= 1) (value, unit) = (ts.Seconds, 'S');
        else return 0;
        // Days show as they are (1D), the smaller units with two digits (05M).
        if (unit == 'D' && value < 10)
        {
            text[0] = (char)('0' + value);
            text[1] = unit;
            return 2;
        }
        text[0] = (char)('0' + value / 10);
        text[1] = (char)('0' + value % 10);
        text[2] = unit;
        return 3;
    }

    /// <summary>Whole hours (at least two digits), minutes and seconds: "26:05:09", or spaced " : ".</summary>
    public static string ToStringColonTime(TimeSpan st, bool isSpace = false) =>
        string.Format(Inv, isSpace ? "{0:00} : {1:D2} : {2:D2}" : "{0:00}:{1:D2}:{2:D2}", (int)st.TotalHours, st.Minutes, st.Seconds);

    public static string ToStringAgoTime(TimeSpan ts) => ts.TotalDays >= 1
        ? SafeFormat(Cached(ref S.SuffixAgoDaysText, "Lobby_Date_7"), ts.Days)
        : SafeFormat(Cached(ref S.SuffixAgoHoursText, "Lobby_Date_6"), ts.Hours);

    public static string ToStringLeftTime(TimeSpan ts) => ts.TotalDays >= 1
        ? SafeFormat(Cached(ref S.SuffixLeftDaysText, "Lobby_Date_5"), ts.Days)
        : SafeFormat(Cached(ref S.SuffixLeftHoursText, "Lobby_Date_4"), ts.Hours);

    /// <summary>One or two localised units ("2d", "1d 14h"), followed by the "left" word when <paramref name="isShowLeft"/>.</summary>
    public static string ToStringLeftTimePair(TimeSpan ts, int aUnitOfDigits = 1, bool isShowLeft = true)
    {
        if (aUnitOfDigits < 1) return string.Empty;
        var words = S;
        bool two = aUnitOfDigits >= 2;
        string inner;
        if (ts.TotalDays >= 1)
        {
            var day = Cached(ref words.DayText, "Time_D");
            inner = two
                ? string.Format(Inv, "{0:0}{1} {2}{3}", (int)ts.TotalDays, day, ts.Hours, Cached(ref words.HoursText, "Time_H"))
                : string.Format(Inv, "{0:0}{1}", Math.Round(ts.TotalDays, MidpointRounding.AwayFromZero), day);
        }
        else if (ts.Hours >= 1)
        {
            var hours = Cached(ref words.HoursText, "Time_H");
            inner = two
                ? string.Format(Inv, "{0:0}{1} {2}{3}", ts.Hours, hours, ts.Minutes, Cached(ref words.MinuteText, "Time_M"))
                : string.Format(Inv, "{0:0}{1}", ts.Hours, hours);
        }
        else if (ts.Minutes >= 1)
        {
            var minutes = Cached(ref words.MinuteText, "Time_M");
            inner = two
                ? string.Format(Inv, "{0}{1} {2}{3}", ts.Minutes, minutes, ts.Seconds, Cached(ref words.SecondsText, "Time_S"))
                : string.Format(Inv, "{0}{1}", ts.Minutes, minutes);
        }
        else inner = string.Format(Inv, "{0}{1}", ts.Seconds, Cached(ref words.SecondsText, "Time_S"));
        return isShowLeft ? inner + " " + Cached(ref words.LeftText, "Time_Left") : inner;
    }

    /// <summary>
    /// Writes the form of <see cref="ToStringLeftTimePair"/> into <paramref name="text"/> without allocating (the unit
    /// words are cached); answers the characters written, or −1 when <paramref name="text"/> is too short.
    /// </summary>
    public static int WriteLeftTimePair(TimeSpan ts, Span<char> text, int aUnitOfDigits = 1, bool isShowLeft = true)
    {
        if (aUnitOfDigits < 1) return 0;
        var words = S;
        bool two = aUnitOfDigits >= 2;
        int at = 0;
        if (ts.TotalDays >= 1)
        {
            var day = Cached(ref words.DayText, "Time_D");
            if (two)
            {
                at = Put(text, at, (int)ts.TotalDays, day);
                at = Put(text, at, ' ');
                at = Put(text, at, ts.Hours, Cached(ref words.HoursText, "Time_H"));
            }
            else at = Put(text, at, (long)Math.Round(ts.TotalDays, MidpointRounding.AwayFromZero), day);
        }
        else if (ts.Hours >= 1)
        {
            at = Put(text, at, ts.Hours, Cached(ref words.HoursText, "Time_H"));
            if (two)
            {
                at = Put(text, at, ' ');
                at = Put(text, at, ts.Minutes, Cached(ref words.MinuteText, "Time_M"));
            }
        }
        else if (ts.Minutes >= 1)
        {
            at = Put(text, at, ts.Minutes, Cached(ref words.MinuteText, "Time_M"));
            if (two)
            {
                at = Put(text, at, ' ');
                at = Put(text, at, ts.Seconds, Cached(ref words.SecondsText, "Time_S"));
            }
        }
        else at = Put(text, at, ts.Seconds, Cached(ref words.SecondsText, "Time_S"));
        if (isShowLeft)
        {
            at = Put(text, at, ' ');
            at = Put(text, at, Cached(ref words.LeftText, "Time_Left"));
        }
        return at;
    }

    // Appenders of the span writers: each answers the new end, or −1 (kept) once something did not fit.
    private static int Put(Span<char> text, int at, char c)
    {
        if (at < 0 || at >= text.Length) return -1;
        text[at] = c;
        return at + 1;
    }

    private static int Put(Span<char> text, int at, string word) =>
        at < 0 || !word.AsSpan().TryCopyTo(text[at..]) ? -1 : at + word.Length;

    private static int Put(Span<char> text, int at, long value, string unit)
    {
        if (at < 0 || !value.TryFormat(text[at..], out int n, default, Inv)) return -1;
        return Put(text, at + n, unit);
    }

    /// <summary>Month, day and year joined by dots: "05.07.2025".</summary>
    public static string ToStringDotSplitTime(DateTime dt) => dt.ToString("MM'.'dd'.'yyyy", Inv);

    /// <summary>A byte count in units of 1024 with at most one decimal: "512 B", "1.5 KB", "4.8 MB".</summary>
    public static string GetBytesReadable(long i)
    {
        long absolute = i < 0 ? -i : i;
        string suffix;
        double readable;
        if (absolute >= 0x1000000000000000) { suffix = "EB"; readable = absolute >> 50; }
        else if (absolute >= 0x4000000000000) { suffix = "PB"; readable = absolute >> 40; }
        else if (absolute >= 0x10000000000) { suffix = "TB"; readable = absolute >> 30; }
        else if (absolute >= 0x40000000) { suffix = "GB"; readable = absolute >> 20; }
        else if (absolute >= 0x100000) { suffix = "MB"; readable = absolute >> 10; }
        else if (absolute >= 0x400) { suffix = "KB"; readable = absolute; }
        else return (i < 0 ? "-" : string.Empty) + absolute.ToString("0 B", Inv);
        readable /= 1024;
        return (i < 0 ? "-" : string.Empty) + readable.ToString("0.# ", Inv) + suffix;
    }

    /// <summary>"#RRGGBB" (or "#RRGGBB:AA") of 8-bit channels, each clamped to 0..1 and rounded.</summary>
    public static string ToHexColor(Color clr, bool withAlpha = false)
    {
        static int C(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
        return withAlpha
            ? string.Format(Inv, "#{0:X2}{1:X2}{2:X2}:{3:X2}", C(clr.R), C(clr.G), C(clr.B), C(clr.A))
            : string.Format(Inv, "#{0:X2}{1:X2}{2:X2}", C(clr.R), C(clr.G), C(clr.B));
    }

    /// <summary>The number in plain decimal, or <paramref name="format"/> filled with it.</summary>
    public static string GetString(long targetValue, string? format = null) =>
        string.IsNullOrEmpty(format) ? Decimal(targetValue) : SafeFormat(format, targetValue);

    private const int CachedNumbers = 10_000;
    private static readonly string?[] NumberTexts = new string?[CachedNumbers];

    /// <summary>Plain decimal; the texts of 0 to 9,999 are kept once made, so counting texts stop allocating.</summary>
    private static string Decimal(long value)
    {
        if ((ulong)value >= CachedNumbers) return value.ToString(Inv);
        return NumberTexts[value] ??= value.ToString(Inv);
    }

    public static bool IsBetween(DateTime dt, DateTime start, DateTime end) => start <= dt && dt < end;

    public static bool IsBetween(TimeSpan ts, TimeSpan start, TimeSpan end) => start <= ts && ts < end;

    /// <summary>
    /// A mission's localised text with its target filled in ("Finish {0} races" → "Finish 3 races"); a text without a
    /// placeholder, or one the value cannot fill, is shown as it stands.
    /// </summary>
    public static string MissionText(string key, int target) => SafeFormat(Localization.Count(key, target), target);

    /// <summary>A format with one placeholder filled; a format the value cannot fill is shown as it stands.</summary>
    private static string SafeFormat(string format, object value)
    {
        try { return string.Format(Inv, format, value); }
        catch (FormatException) { return format; }
    }

    // ---- icons -------------------------------------------------------------------------------------------------

    public static void LoadCurrencyMiniIcon(MoneyType moneyType, Action<Sprite?> callback) =>
        ResourceManager.LoadSprite(ResourceManager.AtlasType.Common, moneyType switch
        {
            MoneyType.IAP => "DN_Com_Icon_CurrencyTicket",
            MoneyType.HC => "D2_Com_Icon_CurrencyGold",
            _ => "D2_Com_Icon_CurrencySilver",
        }, callback);

    public static void LoadProfileIcon(int itemSN, Action<Sprite?> callback)
    {
        var row = DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(itemSN);
        if (row is not null) LoadIcon(row, callback);
        else ResourceManager.LoadSprite(ResourceManager.AtlasType.IconPFP, "P_D_Driver_Default", callback);
    }

    /// <summary>The item's icon by its type; a decoration without its decoration row loads nothing and gives no callback.</summary>
    public static void LoadIcon(ItemDataTable itemTable, Action<Sprite?> callback, bool isSmall = false)
    {
        ArgumentNullException.ThrowIfNull(itemTable);
        var icon = itemTable.Icon;
        switch (itemTable.ItemType)
        {
            case ItemType.SoftCurrency or ItemType.HardCurrency or ItemType.RacepassTicket or ItemType.SpinToken or ItemType.SlotChange:
                ResourceManager.LoadSprite(ResourceManager.AtlasType.IconEtc, icon, callback);
                break;
            case ItemType.Vehicle:
                ResourceManager.LoadSprite("UI_Texture/Icon/Vehicle/", icon, callback);
                break;
            case ItemType.Decal or ItemType.Wrapping or ItemType.NumberPlate or ItemType.Accessory or ItemType.FlagBalloon:
                var deco = DataTableManager.Instance.GetDataTableOrNull<VehicleDecoDataTable>(itemTable.ItemTypeId);
                if (deco is null) return;
                switch (deco.Type)
                {
                    case VehicleDecoType.Decal: ResourceManager.LoadSprite("VehicleDeco/Texture/Decal/", icon, callback); break;
                    case VehicleDecoType.Wrapping: ResourceManager.LoadSprite("UI_Texture/Icon/VehicleWrapping/", icon, callback); break;
                    case VehicleDecoType.NumberPlate: ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleNumberPlate, icon, callback); break;
                    case VehicleDecoType.Accessory: ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleAccessory, icon, callback); break;
                    case VehicleDecoType.FlagBalloon: ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleFlag, icon, callback); break;
                }
                break;
            case ItemType.TuningMaterial:
                ResourceManager.LoadSprite(ResourceManager.AtlasType.IconEtc, isSmall ? string.Format(Inv, "{0}_{1}", icon, itemTable.ItemGrade) : icon, callback);
                break;
            case ItemType.Driver:
                ResourceManager.LoadSprite(ResourceManager.AtlasType.IconDriver, icon, callback);
                break;
            case ItemType.PFP:
                ResourceManager.LoadSprite(ResourceManager.AtlasType.IconPFP, icon, callback);
                break;
            case ItemType.Package:
                ResourceManager.LoadSprite("UI_Texture/Icon/Package/", icon, callback);
                break;
            case ItemType.RandomBox:
                ResourceManager.LoadSprite("UI_Texture/Icon/RandomBox/", icon, callback);
                break;
            case ItemType.Spin:
                ResourceManager.LoadSprite(ResourceManager.AtlasType.IconShopGoods, icon, callback);
                break;
            default:
                ResourceManager.LoadSprite(ResourceManager.AtlasType.Common, icon, callback);
                break;
        }
    }

    /// <summary>The emoticon's sprite name: 1 anger, 2 cry, 3 tease, anything else happy.</summary>
    public static string EmoticonSpriteName(int sn) => sn switch
    {
        1 => "DN_Icon_Emoticon_Anger",
        2 => "DN_Icon_Emoticon_Cry",
        3 => "DN_Icon_Emoticon_Tease",
        _ => "DN_Icon_Emoticon_Happy",
    };

    public static void LoadEmoticonIcon(int sn, Action<Sprite?> callback) =>
        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconEmoticon, EmoticonSpriteName(sn), callback);

    /// <summary>The first league row of <paramref name="type"/>; nothing is loaded without the list or the row.</summary>
    public static void LoadLeagueIcon(LeagueType type, Action<Sprite?> callback)
    {
        if (DataTableManager.Instance.GetDataTableList<LeagueDataTable_List>(LeagueDataTable_List.NAME) is not { } list) return;
        foreach (var row in list.Rows)
        {
            if (row.LeagueType != type) continue;
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconLeague, row.Icon, callback);
            return;
        }
    }

    public static void LoadVehicleStatIcon(StatType type, Action<Sprite?> callback) =>
        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleInfo, ExtensionFunctions.GetIconName(type), callback);

    // ---- space conversion and graphics -------------------------------------------------------------------------

    private static Camera? CameraOf(Canvas? canvas) =>
        canvas is { RenderMode: CanvasRenderMode.ScreenSpaceCamera } ? canvas.WorldCamera : null;

    /// <summary>The world point on the canvas plane under a screen position.</summary>
    public static Vector3 ScreenToWorldPoint(Canvas canvas, Vector2 screenPosition)
    {
        RectTransformUtility.ScreenPointToWorldPointInRectangle(canvas.RectTransform, screenPosition, out var world);
        return world;
    }

    /// <summary>The screen point of a world position (z = 0).</summary>
    public static Vector3 WorldToScreenPoint(Canvas canvas, Vector3 worldPosition)
    {
        var p = RectTransformUtility.WorldToScreenPoint(CameraOf(canvas), worldPosition);
        return new Vector3(p.X, p.Y, 0f);
    }

    public static Vector3 GetScreenPosition(Transform trans, Vector3 worldPosition)
    {
        var canvas = trans.SceneObject.GetComponentInParent<Canvas>(true);
        var p = RectTransformUtility.WorldToScreenPoint(canvas?.RootCanvas.WorldCamera, worldPosition);
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Replaces the alpha of the graphic's colour, keeping red, green and blue.</summary>
    public static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null) graphic.Color = graphic.Color with { A = alpha };
    }

    /// <summary>The clips of the animation's states in state order; with suffixes, those whose name ends with one (ignoring case).</summary>
    public static List<AnimationClip> GetAnimationClips(ClipAnimation anim, IReadOnlyList<string>? endWithInName = null, bool ignoreDuplicateClip = false)
    {
        var list = new List<AnimationClip>();
        foreach (var state in anim.States)
        {
            var clip = state.Clip;
            if (endWithInName is null || endWithInName.Count == 0)
            {
                if (!ignoreDuplicateClip || !list.Contains(clip)) list.Add(clip);
                continue;
            }
            foreach (var suffix in endWithInName)
            {
                if (clip.Name.EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && (!ignoreDuplicateClip || !list.Contains(clip))) list.Add(clip);
            }
        }
        return list;
    }

    /// <summary>The appear and disappear clips; a "DisAppear" clip also ends with "Appear" and is listed twice.</summary>
    public static List<AnimationClip> GetAppearAndDisAppearClips(ClipAnimation anim) => GetAnimationClips(anim, ["Appear", "DisAppear"], false);
}
