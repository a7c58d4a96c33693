/*
 * Guards the resets of static state in the game assembly by reflection. StaticState lists the
 * types and fields that can change, the first two tests compare them with the registered resets
 * and with the effect of those resets, and NoResetNeeded excuses the rest. A third test works the
 * other way and rejects entries that match nothing. The last two try the finder on small fixture
 * types and on closed generic types, so that an empty result above can be believed. A member's key
 * is its type's full name, with + before a nested type, then a dot and the member.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>
/// Every type of the game with static mutable state registers how to forget it (<see cref="StaticServices"/>), so one
/// <see cref="StaticServices.ResetAll"/> brings a test back to a fresh process and no fixture clears statics by hand.
/// The state a reset need not reach is listed with its reason: thread-bound scratch, and caches of what the code or
/// the built-in data fix (the same in every run).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StaticStateResetTests
{
    /// <summary>Static state no reset needs to reach, member by member, each with its reason.</summary>
    internal static readonly IReadOnlyDictionary<string, string> NoResetNeeded = new Dictionary<string, string>
    {
        // Thread-bound scratch: buffers a call borrows and hands back, empty between calls.
        ["Game.App.AddressableAssetLoader.sb"] = "thread-static text scratch of one call",
        ["Game.DataTables.TextCache._spare"] = "thread-static spare buffer of one read",
        ["Game.Net.Quelnet.AES.t_slot128"] = "thread-static cipher slot, keyed by the key it holds",
        ["Game.Net.Quelnet.AES.t_slot256"] = "thread-static cipher slot, keyed by the key it holds",
        ["Game.Net.Quelnet.FramePacketEncoder.t_frame"] = "thread-static frame buffer of one encode",
        ["Game.Net.Quelnet.FramePacketEncoder.t_plain"] = "thread-static frame buffer of one encode",
        ["Game.Net.Quelnet.FramePacketEncoder.t_compressed"] = "thread-static frame buffer of one encode",
        ["Game.Protocol.PacketSerializer._scratch"] = "thread-static writer of one serialisation",
        ["Game.PublisherSdk.Core.TelemetryBody._sizeWriter"] = "thread-static writer of one size count",
        ["Game.UI.UIPopupBase.ButtonScratch"] = "main-thread list of one button search, cleared after it",
        ["Game.Race.Presentation.EffectBase._scratch"] = "main-thread list of one renderer search, cleared after it",
        ["Game.Race.Presentation.ParticleGroup.s_ParticleSystems"] = "main-thread list of one particle search, cleared after it",
        ["Game.Race.Actors.ActionArgs.s_depth"] = "depth of the argument arrays lent out by the state change running now; back to 0 after it",
        ["Game.Race.Items.TrackItemManager+ResultBuffer.Buffers"] = "main-thread result buffers lent to one hit query and given back",
        ["Game.Race.Items.TrackItemManager+ResultBuffer._depth"] = "depth of the result buffers lent out now; back to 0 after the query",
        // Caches of what the code or the built-in data fix: the same in every run, whatever a test did before.
        ["Game.Core.Var.LayerNames"] = "the layer names of the code, never changed",
        ["Game.Core.YieldInstructionCache._timeInterval"] = "one wait object per length, kept for reuse",
        ["Game.DataTables.EnumNames.ByType"] = "the names of each enumeration type, read from the type",
        ["Game.DataTables.TableCipher.Cache"] = "the table cipher per password and salt (derived keys)",
        ["Game.DataTables.Generated.GameTableRowParsers"] = "the generated parsers' enumeration names, read from the types on first use",
        ["Game.Net.Quelnet.AES.s_keyCache128"] = "expanded keys per key bytes",
        ["Game.Net.Quelnet.AES.s_keyCache256"] = "expanded keys per key bytes",
        ["Game.Net.Quelnet.TimeSortedId._last"] = "the last id handed out: ids stay unique and ordered for the whole process",
        ["Game.Protocol.PacketRegistry.ByCode"] = "the packet types of the assembly by code, found by one scan",
        ["Game.Protocol.PacketRegistry.ByType"] = "the packet types of the assembly by type, found by one scan",
        ["Game.Protocol.PacketRegistry._scanned"] = "whether the one scan of the packet types ran",
        ["Game.Protocol.RecordFiller.Members"] = "the settable members per record type, read from the type",
        ["Game.Protocol.ReflectionCodecs.Formatters"] = "the reflected codec per type, built from the type",
        ["Game.Protocol.WireFormatterRegistry.Formatters"] = "the codec per type, built from the type",
        ["Game.Protocol.WireFormatterRegistry.GeneratedCodecs"] = "the generated codecs of the assembly, found by one scan",
        ["Game.PublisherSdk.Core.ErrorCodeMessages.Table"] = "the error texts of the code, never changed",
        ["Game.PublisherSdk.Core.HttpErrorParser.AccountCodes"] = "the account error codes of the code, never changed",
        ["Game.PublisherSdk.Core.HttpErrorParser.AccountCodesWithoutExpiry"] = "the account error codes of the code, never changed",
        ["Game.PublisherSdk.Core.LobbyFrameLayout.Layouts"] = "the frame layout per message type, read from the type",
        ["Game.Race.Hud.HUDRaceItemButton.ShortNames"] = "the short label per item name, derived from the name",
        ["Game.Race.Presentation.VehicleFXContainer._levelNames"] = "the effect name per base name and level, composed from them",
        ["Game.Race.Presentation.DriverAnimatorData._isInitialized"] = "whether the animator parameters' hashes (of the code's names) were computed",
    };

    /// <summary>
    /// Works per type: a type passes when it has registered a reset or when its members are
    /// excused, whatever the reset then does. GameManager serves only to name the assembly to scan.
    /// </summary>
    [Fact]
    public void Every_type_of_the_game_with_static_state_registers_a_reset()
    {
        var missing = StaticState.WithoutReset(StaticState.TypesWithState(typeof(Game.App.GameManager).Assembly), NoResetNeeded.Keys.ToHashSet());
        Assert.True(missing.Count == 0, $"{missing.Count} types keep static state and register no reset (StaticServices.Register from the static constructor), nor are they listed with a reason:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Goes further than the registration check, member by member: a type can register a reset that
    /// forgets one of its fields. If Reset below cleared Count and left Nested.Items alone, its
    /// registration would still be there, and only this kind of check would show the member left
    /// behind.
    /// </summary>
    [Fact]
    public void Every_member_of_the_game_with_static_state_is_brought_back_by_the_resets()
    {
        var missing = StaticState.MembersNotReset(StaticState.TypesWithState(typeof(Game.App.GameManager).Assembly), NoResetNeeded.Keys.ToHashSet());
        Assert.True(missing.Count == 0, $"{missing.Count} static members keep a changed value through StaticServices.ResetAll, nor are they listed with a reason:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Keeps the list from going stale: after a rename or removal, the old key would excuse
    /// nothing, or would excuse a later member that happens to take the same name.
    /// </summary>
    [Fact]
    public void The_allow_list_names_only_state_that_exists()
    {
        var types = StaticState.TypesWithState(typeof(Game.App.GameManager).Assembly);
        // Two kinds of key are accepted, a member's name and a type's full name, so both go into
        // the set to compare with.
        var members = types.SelectMany(StaticState.MutableFields).Select(StaticState.NameOf).Concat(types.Select(t => t.FullName!)).ToHashSet();
        Assert.Empty(NoResetNeeded.Keys.Where(k => !members.Contains(k)));
        Assert.All(NoResetNeeded, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), e.Key));
    }

    [Fact]
    public void A_new_static_without_a_reset_is_found_and_one_with_a_reset_is_not()
    {
        // Five types go in and one comes out. Reset registers for itself and for Nested, Allowed
        // is excused through its Scratch key, and Constant holds nothing that counts as
        // changeable.
        var missing = StaticState.WithoutReset([typeof(Unreset), typeof(Reset), typeof(Reset.Nested), typeof(Allowed), typeof(Constant)], new HashSet<string> { typeof(Allowed).FullName + ".Scratch" });
        // The expected text is the type followed by its members in brackets; a nested type's full
        // name contains +, as in StaticStateResetTests+Unreset.Count.
        Assert.Equal([$"{typeof(Unreset)} ({typeof(Unreset).FullName}.Count, {typeof(Unreset).FullName}.Hook)"], missing);
    }

    /// <summary>
    /// Static fields of a generic class exist once per closed type, so NormalSingleton has no
    /// single value to look at; each class used as its argument brings its own.
    /// </summary>
    [Fact]
    public void A_generic_type_is_looked_at_as_the_types_that_close_it()
    {
        var types = StaticState.TypesWithState(typeof(Game.App.GameManager).Assembly);
        Assert.Contains(typeof(Game.Core.NormalSingleton<Game.App.ThirdPartyManager>), types);
        Assert.Contains(typeof(Game.Core.MonoSingleton<Game.Race.Session.RaceManager>), types);
        Assert.DoesNotContain(types, t => t.IsGenericTypeDefinition);
    }

    // Fixture types: their state is only looked at, never used.
#pragma warning disable CS0649
    private static class Unreset
    {
        public static int Count;
        /// <summary>
        /// An auto-property keeps its value in a hidden field, yet the finder is expected to report
        /// it as Hook.
        /// </summary>
        public static Action? Hook { get; set; }
    }

    private static class Reset
    {
        /// <summary>
        /// One callback clears both the class's own field and the nested class's list, which is why
        /// Nested needs no registration. A static constructor runs on the type's first use, so
        /// registration happens only once something triggers it.
        /// </summary>
        static Reset() => StaticServices.Register(() => (Count, Nested.Items) = (0, []));

        public static int Count;

        public static class Nested
        {
            public static List<int> Items = [];
        }
    }

    private static class Allowed
    {
        /// <summary>
        /// Stands for thread-bound scratch; the test passes its key, Allowed.Scratch, to the
        /// finder.
        /// </summary>
        [ThreadStatic] public static List<int>? Scratch;
    }

    /// <summary>
    /// A const has no storage and the array reference is read-only, so neither is expected in the
    /// result.
    /// </summary>
    private static class Constant
    {
        public const int Limit = 3;
        public static readonly int[] Table = [1, 2];
    }
#pragma warning restore CS0649
}
