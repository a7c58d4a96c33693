/*
 * Holds the static state of three assemblies, the game, the engine and the sample content, to
 * lists that give each member a reason. For each assembly the tests look both ways: a changeable
 * static found by reflection has to be listed, and a listed name has to match something found. The
 * game has tests of its own, while the engine and the sample content share two theories that pick
 * assembly and list through Other. The remaining tests run the finder on fixture types. A new
 * static therefore either moves into RuntimeServices or gets an entry with its reason.
 */
using Engine;
using TestSupport;

namespace Game.Tests.Core;

/// <summary>
/// The state of a run lives in the runtime's services (<see cref="RuntimeServices"/>): a new runtime starts it afresh,
/// so no fixture clears statics. What stays static in the game, the engine and the sample content is listed here,
/// member by member, with its reason: thread-bound scratch, caches of what the code or the built-in data fix (the same
/// in every run), process-unique counters, what the process or the backend sets once.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StaticStateTests
{
    /// <summary>The game's static state, member by member, each with its reason.</summary>
    internal static readonly IReadOnlyDictionary<string, string> StaysStatic = new Dictionary<string, string>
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
        ["Game.UI.ButtonClickSound.Buttons"] = "main-thread list of one button search, cleared after it",
        ["Game.UI.ToggleClickSound.Toggles"] = "main-thread list of one toggle search, cleared after it",
        ["Game.Race.Presentation.EffectBase._scratch"] = "main-thread list of one renderer search, cleared after it",
        ["Game.Race.Presentation.TransformContainer+FXVisibleContrller._counted"] = "main-thread list of one renderer count, cleared after it",
        ["Game.Race.Presentation.ParticleGroup.s_ParticleSystems"] = "main-thread list of one particle search, cleared after it",
        ["Game.Race.Actors.ActionArgs.s_depth"] = "depth of the argument arrays lent out by the state change running now; back to 0 after it",
        ["Game.Race.Items.TrackItemManager+ResultBuffer.Buffers"] = "main-thread result buffers lent to one hit query and given back",
        ["Game.Race.Items.TrackItemManager+ResultBuffer._depth"] = "depth of the result buffers lent out now; back to 0 after the query",
        ["Game.Race.Items.TrackItemHandController+HandWait.Free"] = "main-thread pool of the hand's delivery waits, each emptied as it comes back",
        ["Game.Race.Session.RaceStateBase+TrackMusicWait.Free"] = "main-thread pool of the race music's waits, each emptied as it comes back",
        // Caches of what the code or the built-in data fix: the same in every run, whatever a test did before.
        ["Game.Core.Var.LayerNames"] = "the layer names of the code, never changed",
        ["Game.Core.YieldInstructionCache._timeInterval"] = "one wait object per length, kept for reuse",
        ["Game.DataTables.EnumNames.ByType"] = "the names of each enumeration type, read from the type",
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
        ["Game.Race.Items.TrackItem.RedIcons"] = "the red team's icon name per icon name, composed from it",
        ["Game.Race.Items.TrackItem.BlueIcons"] = "the blue team's icon name per icon name, composed from it",
        ["Game.Race.Presentation.DriverAnimatorData._isInitialized"] = "whether the animator parameters' hashes (of the code's names) were computed",
        ["Game.Race.Actors.ActorConstants.BuiltIn"] = "the built-in constant values of the code, only read",
        ["Game.Race.Session.RaceFirstUse._racingCodeCompiled"] = "whether the racing code was compiled: compiled code stays for the whole process",
        ["Game.App.ConstantManager.Members"] = "the constant names of the code's enumeration, read from the type",
        ["Game.PublisherSdk.UI.Screens.ZunConsoleIconSprites.Letters"] = "the icon letters of the code, only read",
        ["Game.Race.Items.TrackItemManager.FreeWaits"] = "blank wait records kept for reuse, each filled again when taken",
        ["Game.Lobby.Social.VivoxManager._loginGeneration"] = "the voice logins' generation: it only grows in a process, so an answer of an earlier login is never taken for a later one",
    };

    /// <summary>
    /// Fails as soon as a changeable static appears in the game assembly without an entry, for
    /// instance a new cache field in an existing class. No reset can excuse it here: the ways out
    /// are a service of the runtime or a reason in the list.
    /// </summary>
    [Fact]
    public void Every_static_member_of_the_game_with_mutable_state_is_listed_with_its_reason()
    {
        // Only the keys matter to the comparison; the reasons are for readers and are checked for
        // presence in a later test. GameManager just leads to the assembly.
        var unlisted = StaticState.Unlisted(StaticState.TypesWithState(typeof(Game.App.GameManager).Assembly), StaysStatic.Keys.ToHashSet());
        Assert.True(unlisted.Count == 0, $"{unlisted.Count} static members of the game keep mutable state outside the runtime's services (RuntimeServices.Of<State>()), nor are they listed with a reason:\n" + string.Join("\n", unlisted));
    }

    /// <summary>The engine's static state, member by member, each with its reason.</summary>
    internal static readonly IReadOnlyDictionary<string, string> EngineStaysStatic = new Dictionary<string, string>
    {
        // Numbers handed out for the whole process: they only grow, so no two objects of two tests share one.
        ["Engine.EngineObject._lastId"] = "object ids, unique for the process",
        ["Engine.Scene._lastHandle"] = "scene handles, unique for the process",
        ["Engine.SceneObject._layerVersion"] = "a version that only grows: a change is seen by every cache that read an earlier one",
        ["Engine.Transform._hierarchyVersion"] = "a version that only grows: a change is seen by every cache that read an earlier one",
        ["Engine.Canvas._serials"] = "canvas serial numbers, unique for the process",
        // The service table itself.
        ["Engine.RuntimeServices._unowned"] = "the service table that answers while no runtime is current: the process's first runtime takes it over, a later one lets it go",
        ["Engine.RuntimeServices._firstTaken"] = "whether the process's first runtime was made: it takes over what the program set up before it",
        ["Engine.RuntimeServices._slotCount"] = "the service slots handed out: one per service type, the same in every table of the process",
        // The running runtime's own: made with it and gone with it (each component leaves as it is disabled or destroyed).
        ["Engine.EngineRuntime._current"] = "the running runtime, set while it runs",
        ["Engine.EngineRuntime.AllocationWatch"] = "the allocation probe's observer; none in a game or a test but the probe's",
        ["Engine.Camera.Current"] = "the camera drawing now, during a frame's draw only",
        // What the code fixes, the same in every run.
        ["Engine.AnimatedProperties.Registered"] = "the animatable properties of the code's components",
        ["Engine.Shader._byName"] = "the built-in shaders by name",
        ["Engine.VideoPlayer._placeholder"] = "the placeholder frame, drawn by the code",
        ["Engine.HookTable.Cache"] = "the hooks each component type overrides, read from the type",
        ["Engine.UiAnimatedProperties._registered"] = "whether the interface's animatable properties (of the code's components) were entered, once a process",
        ["Engine.RuntimeSeams.Empty"] = "the empty map every runtime's seams start from, never written",
        ["Engine.EngineRuntime._watchOwnBytes"] = "thread-static count of the allocation watch's own bytes, only while a probe watches",
        // What the backend or the process set once.
        ["Engine.GraphicsSettings.GraphicsDeviceName"] = "the graphics device's name, told by the backend when its window opens",
        ["Engine.GraphicsSettings.GraphicsMemoryMB"] = "the graphics device's memory, told by the backend when its window opens",
        ["Engine.Camera.ScreenSize"] = "the window's size, told by the backend at each frame",
        ["Engine.RenderBackend.Current"] = "the window's renderer, set once when the window opens",
        ["Engine.SystemNetworkChanges._shared"] = "the system's network change listener, one for the process and shared by every listener",
        ["Engine.CrashLog._installed"] = "the process's crash handlers, installed once",
        ["Engine.CrashLog.Signals"] = "the process's crash signal handlers, installed once",
        ["Engine.FramePhaseClock.Enabled"] = "the frame probe's switch, set by the probe for its run",
        ["Engine.FramePhaseClock.RayCount"] = "a frame probe's count, cleared by the probe at each sample",
        ["Engine.FramePhaseClock.ContactPairs"] = "a frame probe's count, cleared by the probe at each sample",
        ["Engine.FramePhaseClock.HookTimes"] = "the frame probe's per-hook clock, set by the probe for its run",
        // The process's log: written from any thread, by the crash handler, and while a runtime ends (its last lines
        // would be lost with the runtime); each fixture puts its sinks and level in place, each listener removes its own.
        ["Engine.Log._sinks"] = "the log sinks, put in place by each fixture (Log.SetSinks)",
        ["Engine.Log.LogReceived"] = "the log's listeners: each test that listens removes its own",
        ["Engine.Log.MinimumType"] = "the log's level, set by each fixture that filters",
        ["Engine.RandomEx._random"] = "the shared random source, seeded by each test that needs a sequence",
    };

    /// <summary>The sample content's static state, member by member, each with its reason.</summary>
    internal static readonly IReadOnlyDictionary<string, string> SampleStaysStatic = new Dictionary<string, string>
    {
        ["Sample.DriverFigure._controller"] = "the driver figure's animator controller, built once from the code's clips",
        ["Sample.DriverFigure._controllerRead"] = "whether the controller was built",
        ["Sample.RaceModelTemplates._wheelMesh"] = "the wheel mesh built by the code, the same in every run",
        ["Sample.SampleUiEffects._soft"] = "a texture drawn by the code, the same in every run",
        ["Sample.SampleUiEffects._ring"] = "a texture drawn by the code, the same in every run",
        ["Sample.SampleUiEffects._rays"] = "a texture drawn by the code, the same in every run",
        ["Sample.UiEffectTemplates._star"] = "a texture drawn by the code, the same in every run",
        ["Sample.UiEffectTemplates._halo"] = "a texture drawn by the code, the same in every run",
        ["Sample.UiEffectTemplates._ring"] = "a texture drawn by the code, the same in every run",
        ["Sample.UiEffectTemplates._spark"] = "a texture drawn by the code, the same in every run",
    };

    /// <summary>
    /// The theories get names instead of assemblies, so the case shown in a test report reads
    /// Engine or Sample and the lookup stays in Other.
    /// </summary>
    public static TheoryData<string> OtherAssemblies => ["Engine", "Sample"];

    /// <summary>
    /// Pairs an assembly with its own list, taking the assembly from a type known to live in it. A
    /// name other than Engine leads to the sample content, so a third assembly needs a case here as
    /// well as a name in OtherAssemblies.
    /// </summary>
    private static (System.Reflection.Assembly Assembly, IReadOnlyDictionary<string, string> Allowed) Other(string name) =>
        name == "Engine" ? (typeof(RuntimeServices).Assembly, EngineStaysStatic) : (typeof(Sample.SampleTutorials).Assembly, SampleStaysStatic);

    /// <summary>
    /// Runs once for Engine and once for Sample, each against its own list; an entry in one list
    /// does not excuse a member of the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherAssemblies))]
    public void Every_static_member_of_the_engine_and_the_sample_content_with_mutable_state_is_listed_with_its_reason(string name)
    {
        var (assembly, allowed) = Other(name);
        var unlisted = StaticState.Unlisted(StaticState.TypesWithState(assembly), allowed.Keys.ToHashSet());
        Assert.True(unlisted.Count == 0, $"{unlisted.Count} static members of {name} keep mutable state outside the runtime's services, nor are they listed with a reason:\n" + string.Join("\n", unlisted));
    }

    /// <summary>
    /// The reverse check: a key left behind by a rename or by state moved into a service makes it
    /// fail. Both directions together keep a list in step with the code.
    /// </summary>
    [Theory]
    [MemberData(nameof(OtherAssemblies))]
    public void The_allow_lists_of_the_engine_and_the_sample_content_name_only_state_that_exists(string name)
    {
        var (assembly, allowed) = Other(name);
        // Members alone are collected here, so a key naming a whole type would fail for these two
        // assemblies, unlike in the game's test below, which adds the types' full names.
        var members = StaticState.TypesWithState(assembly).SelectMany(StaticState.MutableFields).Select(StaticState.NameOf).ToHashSet();
        // The keys without a match are what Assert.Empty prints, so the failure shows which
        // entries to drop or rename.
        Assert.Empty(allowed.Keys.Where(k => !members.Contains(k)));
    }

    /// <summary>
    /// The game's counterpart of the check above, with two differences: a key may name a type, and
    /// a blank reason fails the test.
    /// </summary>
    [Fact]
    public void The_allow_list_names_only_state_that_exists()
    {
        var types = StaticState.TypesWithState(typeof(Game.App.GameManager).Assembly);
        // NameOf has to give the spelling used in the keys: the type's full name, a dot and the
        // member, as in Game.Core.Var.LayerNames. The types' own names are added because a key may
        // cover a class as a whole, as the one for Listed does below.
        var members = types.SelectMany(StaticState.MutableFields).Select(StaticState.NameOf).Concat(types.Select(t => t.FullName!)).ToHashSet();
        Assert.Empty(StaysStatic.Keys.Where(k => !members.Contains(k)));
        // Assert.All goes through the entries and gives the key as message, so one run reports the
        // blank reasons together.
        Assert.All(StaysStatic, e => Assert.False(string.IsNullOrWhiteSpace(e.Value), e.Key));
    }

    /// <summary>
    /// Proves that the finder can fail: without it, a scan that found nothing would let the
    /// unlisted-member tests above pass. The fixture types cover a plain field, an auto-property, a
    /// whole type excused by name, a thread-static field excused by member, and constants.
    /// </summary>
    [Fact]
    public void A_new_static_is_found_and_a_listed_constant_or_read_only_table_is_not()
    {
        // Listed is excused by its full name, and the key also covers Nested, whose Items is
        // missing from the expected result though Nested is passed as a type of its own. Allowed
        // is excused member by member, through Allowed.Scratch.
        var unlisted = StaticState.Unlisted([typeof(Unlisted), typeof(Listed), typeof(Listed.Nested), typeof(Allowed), typeof(Constant)],
            new HashSet<string> { typeof(Allowed).FullName + ".Scratch", typeof(Listed).FullName! });
        // Five types give two names, Count and Hook of Unlisted, and the order counts:
        // Assert.Equal compares the sequences item by item.
        Assert.Equal([typeof(Unlisted).FullName + ".Count", typeof(Unlisted).FullName + ".Hook"], unlisted);
    }

    /// <summary>
    /// Scans the test assembly instead of the game, because the generic fixture and the two classes
    /// that close it live here.
    /// </summary>
    [Fact]
    public void A_generic_type_is_looked_at_as_the_types_that_close_it()
    {
        var types = StaticState.TypesWithState(typeof(StaticStateTests).Assembly);
        // Count of the int form and Count of the string form are separate variables, so the one
        // field in the source has to be found under two types, one for each closed form.
        Assert.Contains(typeof(Counted<int>), types);
        Assert.Contains(typeof(Counted<string>), types);
        // An open generic type has no static values of its own to read or keep, so the definition
        // of Counted must not appear beside its closed forms.
        Assert.DoesNotContain(types, t => t.IsGenericTypeDefinition);
    }

    // Fixture types: their state is only looked at, never used.
#pragma warning disable CS0649
    private static class Unlisted
    {
        public static int Count;
        /// <summary>
        /// The value lives in a hidden field behind the property; the expected name is nevertheless
        /// Hook, which is what a list entry would use.
        /// </summary>
        public static Action? Hook { get; set; }
    }

    private static class Listed
    {
        /// <summary>
        /// Would be reported like Unlisted.Count if the type's full name were not in the set.
        /// </summary>
        public static int Count;

        public static class Nested
        {
            /// <summary>
            /// The reference can be replaced and the list can grow, so it counts as changeable; the
            /// key of the enclosing class excuses it.
            /// </summary>
            public static List<int> Items = [];
        }
    }

    private class Counted<T>
    {
        public static int Count;
    }

    /// <summary>
    /// Exists for its base class: deriving from Counted of int is what makes that closed type part
    /// of the assembly for the scan to meet.
    /// </summary>
    private sealed class CountedNumbers : Counted<int>
    {
    }

    /// <summary>
    /// Gives the scan a second closed type, with a reference type as argument, so that the test can
    /// tell per-type results from a single one.
    /// </summary>
    private sealed class CountedTexts : Counted<string>
    {
    }

    private static class Allowed
    {
        /// <summary>
        /// One value per thread rather than one per process; excused through the single key
        /// Allowed.Scratch, the form used for scratch buffers in the game's list.
        /// </summary>
        [ThreadStatic] public static List<int>? Scratch;
    }

    private static class Constant
    {
        /// <summary>
        /// A const is compiled into its uses and cannot change, so it needs no entry.
        /// </summary>
        public const int Limit = 3;
        /// <summary>
        /// The field cannot be pointed at another array, and the test expects it to pass without an
        /// entry.
        /// </summary>
        public static readonly int[] Table = [1, 2];
    }
#pragma warning restore CS0649
}
