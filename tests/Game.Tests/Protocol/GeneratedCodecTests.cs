/*
 * Runs record classes through two codecs, the one in WireFormatterRegistry and the one in
 * ReflectionCodecs, and demands equal bytes, values, end positions and errors. The classes are
 * found by reflection, so Probe.For closes Probe<T> over a run-time Type and hides the generic
 * calls behind methods that take and return objects. Random values and corruptions come from fixed
 * seeds, so a failing case repeats on the next run. The small record classes at the end supply
 * shapes for the hand-made cases, and they are also picked up by the scan for record classes.
 */
using System.Buffers;
using System.Numerics;
using System.Reflection;
using Game.Protocol;
using Game.Protocol.Data;

namespace Game.Tests.Protocol;

/// <summary>
/// The codecs generated at build time against the reflection codec they replace: over every record class of the game
/// and of these tests, seeded random values must give the same bytes, read back the same, and corrupted bodies must
/// fail with the same error at the same record and member (or read the same values and stop at the same byte).
/// </summary>
public class GeneratedCodecTests
{
    /// <summary>
    /// Rounds per record class. The corruption test multiplies it by 40, which gives 320 damaged
    /// bodies for each class.
    /// </summary>
    private const int Seeds = 8;

    public static TheoryData<Type> RecordClasses()
    {
        var data = new TheoryData<Type>();
        foreach (var type in AllRecordClasses()) data.Add(type);
        return data;
    }

    [Fact]
    public void Every_record_class_is_served_by_a_generated_codec()
    {
        // A class counts as a record when it has members or carries a [Packet] attribute, so
        // messages with an empty body are covered too. The list is in ordinal name order,
        // independent of the culture.
        var classes = AllRecordClasses();
        // The loop below would pass on an empty list, so this floor catches a scan that has
        // stopped finding classes.
        Assert.True(classes.Count > 140, $"only {classes.Count} record classes found");
        foreach (var type in classes)
        {
            var formatter = Probe.For(type).Registered();
            Assert.Equal("Game.Protocol.Generated", formatter.GetType().Namespace);
        }
    }

    [Theory]
    [MemberData(nameof(RecordClasses))]
    public void Random_values_give_the_reference_bytes_and_read_back_alike(Type type)
    {
        var probe = Probe.For(type);
        for (var seed = 1; seed <= Seeds; seed++)
        {
            // The name's length varies the seed between classes and is the same in each process,
            // unlike a string hash code. For Vehicle, seed 1 gives 104729 + 7 = 104736.
            var value = new RandomRecords(seed * 104729 + type.Name.Length).Make(type);

            var generated = probe.WriteGenerated(value);
            Assert.Equal(Hex.Format(probe.WriteReference(value)), Hex.Format(generated));

            var read = probe.ReadGenerated(generated, out var consumed);
            // The reader must stop exactly at the end of the body. Inside another record, stopping
            // early or late would shift everything that follows.
            Assert.Equal(generated.Length, consumed);
            RecordAssert.Same(value, read);
            RecordAssert.Same(probe.ReadReference(generated, out _), read);
        }
    }

    [Theory]
    [MemberData(nameof(RecordClasses))]
    public void Corrupted_and_cut_bodies_fail_or_read_alike(Type type)
    {
        var probe = Probe.For(type);
        // One generator serves all seeds and rounds of a class, so an added or removed draw
        // changes the later cases as well.
        var random = new Random(type.Name.Length * 31 + 5);
        for (var seed = 1; seed <= Seeds; seed++)
        {
            var body = probe.WriteGenerated(new RandomRecords(seed * 7 + 1).Make(type));
            for (var round = 0; round < 40; round++)
            {
                // Each round damages a fresh copy, so the flips do not pile up over the 40 rounds.
                var bad = (byte[])body.Clone();
                var flips = 1 + random.Next(3);
                // The length check guards the index: an empty body has no byte to overwrite. Flips
                // may hit the same position twice or write the value already there, so some bodies
                // stay intact.
                for (var i = 0; i < flips && bad.Length > 0; i++) bad[random.Next(bad.Length)] = Hostile(random);
                // About a third of the rounds also cut the body. The upper bound of Next is
                // exclusive, so the + 1 lets the cut length run from 0 to the full length.
                var length = random.Next(3) == 0 ? random.Next(bad.Length + 1) : bad.Length;
                AssertSameOutcome(probe, bad.AsSpan(0, length).ToArray());
            }
        }
    }

    /// <summary>Shapes the game's records do not have yet: inherited and hidden accessors, keyword names, deep nesting.</summary>
    public static TheoryData<string, object> Shapes => new()
    {
        { "members declared on a base class", new DerivedRecord { BaseId = 7, BaseName = "base", Own = 1.5f, Tail = true } },
        { "private setter and internal getter", new HiddenAccessors(41) { Visible = "v" } },
        { "keyword member names", new KeywordNames { @class = 3, @event = "e" } },
        { "nested class", new Outer.Inner { Value = -2 } },
        {
            "nested composites",
            new Composites
            {
                Grid = [[1, 2], [], null!], Lists = [[1, 2, 3], null!], Tagged = new() { ["a"] = ["x", null!], ["b"] = null! },
                Owner = Tuple.Create<string?, Driver?>("me", new Driver { SerialNo = 3 }), Flags = [true, false, true],
                Dates = [DateTime.MaxValue, new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local)], Points = [Vector3.UnitX, -Vector3.One],
                Pairs = [new(1, 2.5f)], Spans = [TimeSpan.FromTicks(-1)],
                Squads = [[new Driver { SerialNo = 3, SkinSN = 9 }, null], null, []],
            }
        },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Unusual_shapes_match_the_reference(string name, object value)
    {
        var probe = Probe.For(value.GetType());
        var generated = probe.WriteGenerated(value);

        // Assert.True is used because it can carry the case name into the failure message.
        Assert.True(Hex.Format(probe.WriteReference(value)) == Hex.Format(generated), name);
        RecordAssert.Same(value, probe.ReadGenerated(generated, out _));
    }

    [Fact]
    public void Short_records_leave_inherited_and_hidden_members_zero()
    {
        // The first byte is the number of members present. Here 01 announces BaseId = 7 and
        // nothing else, and 00 below announces no member, so the rest must hold their type
        // defaults.
        var derived = PacketSerializer.Deserialize<DerivedRecord>(Hex.Parse("01 07 00 00 00"))!;
        var hidden = PacketSerializer.Deserialize<HiddenAccessors>(Hex.Parse("00"))!;

        Assert.Equal((7, null, 0f, false), (derived.BaseId, derived.BaseName, derived.Own, derived.Tail));
        Assert.Equal((0, null), (hidden.Secret, hidden.Visible));
    }

    [Fact]
    public void A_class_the_generator_cannot_name_is_refused_with_a_reason()
    {
        var error = Assert.Throws<NotSupportedException>(() => PacketSerializer.Serialize(new Unreachable()));
        Assert.Contains("generated", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_into_a_reused_buffer_allocates_nothing()
    {
        var value = (Vehicle)new RandomRecords(3).Make(typeof(Vehicle));
        var track = ReaderRulesTests.SampleTrackInfo();
        var output = new ArrayBufferWriter<byte>(1 << 16);
        // Unmeasured runs come first, so that one-time work such as type initialisation and caches
        // is done before allocations are counted.
        for (var warm = 0; warm < 3; warm++) WriteBoth();

        Action window = () =>
        {
            for (var i = 0; i < 100; i++) WriteBoth();
        };

        Assert.Equal(0, SteadyState.AllocatedBytes(window));

        void WriteBoth()
        {
            // Rewinds the writer but keeps its array. Without this the 100 rounds would append,
            // and the buffer could grow and allocate inside the measured window.
            output.ResetWrittenCount();
            PacketSerializer.Serialize(output, value);
            PacketSerializer.Serialize(output, track);
        }
    }

    private static void AssertSameOutcome(Probe probe, byte[] body)
    {
        object? generated = null, reference = null;
        DeserializationException? generatedError = null, referenceError = null;
        // Read assigns the end position after it succeeds, so -1 remains when it throws. The
        // readers run in separate try blocks, so the second runs even if the first fails, and an
        // exception other than DeserializationException escapes and fails the test.
        int generatedEnd = -1, referenceEnd = -1;
        try
        {
            generated = probe.ReadGenerated(body, out generatedEnd);
        }
        catch (DeserializationException e)
        {
            generatedError = e;
        }
        try
        {
            reference = probe.ReadReference(body, out referenceEnd);
        }
        catch (DeserializationException e)
        {
            referenceError = e;
        }

        var context = Hex.Format(body);
        // Both must fail or both must succeed. The comparisons below rely on this when they
        // dereference generatedError.
        Assert.True((generatedError is null) == (referenceError is null), $"{context}: generated {generatedError?.Message ?? "read"}, reference {referenceError?.Message ?? "read"}");
        if (referenceError is not null)
        {
            Assert.Equal(referenceError.Message, generatedError!.Message);
            Assert.Equal(referenceError.RecordType, generatedError.RecordType);
            Assert.Equal(referenceError.MemberName, generatedError.MemberName);
            Assert.Equal((referenceError.ExpectedCount, referenceError.ReceivedCount), (generatedError.ExpectedCount, generatedError.ReceivedCount));
            return;
        }
        // The ends must agree with each other, not with the body length: a damaged count can make
        // both readers stop with bytes left over.
        Assert.Equal(referenceEnd, generatedEnd);
        SameFields(reference, generated, "record");
    }

    /// <summary>
    /// Compares records field by field, so that members a short record left out are not filled in by their lazy
    /// accessors on the way (some of which stamp the current time).
    /// </summary>
    private static void SameFields(object? expected, object? actual, string path)
    {
        var type = expected?.GetType();
        // Nulls, strings and value types end the recursion and go to RecordAssert. Testing for
        // null first is what makes type usable in the third condition.
        if (expected is null || actual is null || type!.IsValueType || expected is string)
        {
            RecordAssert.Same(expected, actual, path);
            return;
        }
        Assert.Equal(type, actual.GetType());
        // Entries are matched by key, so enumeration order does not matter.
        if (expected is System.Collections.IDictionary map)
        {
            var other = (System.Collections.IDictionary)actual;
            Assert.Equal(map.Count, other.Count);
            foreach (System.Collections.DictionaryEntry entry in map) SameFields(entry.Value, other[entry.Key], $"{path}[{entry.Key}]");
            return;
        }
        // Arrays and List<T> both implement IList, so one branch compares them element by element,
        // in order.
        if (expected is System.Collections.IList list)
        {
            var other = (System.Collections.IList)actual;
            Assert.Equal(list.Count, other.Count);
            for (var i = 0; i < list.Count; i++) SameFields(list[i], other[i], $"{path}[{i}]");
            return;
        }
        // Reflection on a derived type does not return the private fields of its base classes, so
        // each level is visited by itself. For a DerivedRecord the first pass sees its own fields
        // and the second those of BaseRecord, including BaseId.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                SameFields(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
        }
    }

    /// <summary>Mostly bytes that make counts and headers hostile: the absent marks, the largest and smallest values.</summary>
    private static byte Hostile(Random random) => random.Next(4) switch
    {
        0 => 0xFF,
        1 => 0x7F,
        2 => 0x80,
        _ => (byte)random.Next(256),
    };

    /// <summary>Concrete record classes visible to their assembly: messages and shared records of the game, test records.</summary>
    private static List<Type> AllRecordClasses() =>
        typeof(PacketSerializer).Assembly.GetTypes().Concat(typeof(GeneratedCodecTests).Assembly.GetTypes())
            .Where(t => t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && t.IsVisibleToAssembly())
            .Where(t => RecordMembers.Of(t).Length > 0 || t.GetCustomAttribute<PacketAttribute>(inherit: false) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Being private, this class cannot be named by code outside GeneratedCodecTests.
    /// IsVisibleToAssembly rejects it for the same reason, which keeps it out of the theories that
    /// expect a generated codec.
    /// </summary>
    private sealed class Unreachable
    {
        [Member(0)] public int Value { get; set; }
    }

    /// <summary>The two codecs of one record class, called with the class known only at run time.</summary>
    private abstract class Probe
    {
        /// <summary>
        /// Activator needs the parameterless constructor of Probe&lt;T&gt;. A value type would be
        /// refused here by the class constraint.
        /// </summary>
        public static Probe For(Type type) => (Probe)Activator.CreateInstance(typeof(Probe<>).MakeGenericType(type))!;

        public abstract object Registered();

        public abstract byte[] WriteGenerated(object value);

        public abstract byte[] WriteReference(object value);

        public abstract object? ReadGenerated(byte[] body, out int consumed);

        public abstract object? ReadReference(byte[] body, out int consumed);
    }

    private sealed class Probe<T> : Probe
        where T : class
    {
        public override object Registered() => WireFormatterRegistry.Get<T>();

        public override byte[] WriteGenerated(object value) => Write(WireFormatterRegistry.Get<T>(), (T)value);

        public override byte[] WriteReference(object value) => Write(ReflectionCodecs.Get<T>(), (T)value);

        public override object? ReadGenerated(byte[] body, out int consumed) => Read(WireFormatterRegistry.Get<T>(), body, out consumed);

        public override object? ReadReference(byte[] body, out int consumed) => Read(ReflectionCodecs.Get<T>(), body, out consumed);

        private static byte[] Write(WireFormatter<T> formatter, T value)
        {
            var output = new ArrayBufferWriter<byte>();
            var writer = new WireWriter(output);
            formatter.Write(ref writer, value);
            // Must come before WrittenSpan is read, so that bytes still held by the writer reach
            // the output.
            writer.Flush();
            return output.WrittenSpan.ToArray();
        }

        private static T? Read(WireFormatter<T> formatter, byte[] body, out int consumed)
        {
            var reader = new WireReader(body);
            var value = formatter.Read(ref reader);
            consumed = reader.Consumed;
            return value;
        }
    }
}

/// <summary>
/// Decides which classes the scan may expect generated code for, by walking outwards from the class
/// to its outermost container.
/// </summary>
internal static class TypeVisibility
{
    /// <summary>Whether the class and every class around it are public or internal.</summary>
    public static bool IsVisibleToAssembly(this Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            // One hidden level is enough to refuse the class. Outer.Inner passes at both levels,
            // while a private, protected or private protected nested class fails at its own.
            if (t.IsNested ? !(t.IsNestedPublic || t.IsNestedAssembly || t.IsNestedFamORAssem) : !(t.IsPublic || t.IsNotPublic)) return false;
        }
        return true;
    }
}

public class BaseRecord
{
    [Member(0)] public int BaseId { get; set; }
    [Member(1)] public virtual string? BaseName { get; set; }
}

public sealed class DerivedRecord : BaseRecord
{
    [Member(2)] public float Own { get; set; }
    /// <summary>
    /// The override has no [Member] of its own; its position 1 comes from the base declaration.
    /// Orders run on across the hierarchy, 0 and 1 in the base, then 2 and 3 here.
    /// </summary>
    public override string? BaseName { get; set; }
    [Member(3)] public bool Tail { get; set; }
}

public sealed class HiddenAccessors
{
    /// <summary>
    /// Needs to be written out, because declaring the constructor below removes the implicit
    /// parameterless one.
    /// </summary>
    public HiddenAccessors()
    {
    }

    public HiddenAccessors(int secret)
    {
        Secret = secret;
    }

    /// <summary>
    /// Other classes of the assembly can read this but not assign it, so a test sets it through the
    /// constructor.
    /// </summary>
    [Member(0)] internal int Secret { get; private set; }
    [Member(1)] public string? Visible { get; set; }
}

/// <summary>
/// The @ is not part of the name: reflection reports "class", so source text built from that name
/// has to put the @ back.
/// </summary>
public sealed class KeywordNames
{
    [Member(0)] public int @class { get; set; }
    [Member(1)] public string? @event { get; set; }
}

public static class Outer
{
    public sealed class Inner
    {
        [Member(0)] public long Value { get; set; }
    }
}

public sealed class Composites
{
    /// <summary>
    /// The sample value has a filled, an empty and a null row, three states that must stay distinct
    /// on the wire.
    /// </summary>
    [Member(0)] public int[][]? Grid { get; set; }
    [Member(1)] public List<List<int>>? Lists { get; set; }
    [Member(2)] public Dictionary<string, List<string?>>? Tagged { get; set; }
    [Member(3)] public Tuple<string?, Driver?>? Owner { get; set; }
    [Member(4)] public List<bool>? Flags { get; set; }
    [Member(5)] public DateTime[]? Dates { get; set; }
    [Member(6)] public List<Vector3>? Points { get; set; }
    [Member(7)] public KeyValuePair<byte, float>[]? Pairs { get; set; }
    [Member(8)] public List<TimeSpan>? Spans { get; set; }
    /// <summary>Lists of records of fixed-width members inside another list: each stored into one block.</summary>
    [Member(9)] public List<Driver?[]?>? Squads { get; set; }
}
