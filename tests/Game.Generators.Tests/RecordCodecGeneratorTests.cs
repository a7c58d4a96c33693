/*
 * Runs the record codec generator in memory on short source texts and reads what it reports and
 * produces. Run compiles a text against the running platform's assemblies and the game's, applies
 * the generator, and returns its diagnostics joined with those of the resulting compilation. The
 * refusal test looks for one expected error id per faulty text; the other test wants no warning or
 * error at all, then checks the generated files by name and content.
 */
using System.Collections.Immutable;
using Game.Generators;
using Game.Protocol;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Game.Generators.Tests;

/// <summary>
/// The generator run on small compilations against the game assembly: declarations it must refuse at build time (each
/// with its own error, where the reflection codec failed only when the class was first written), and declared-only
/// classes of a new assembly, which must get codecs that compile.
/// </summary>
public class RecordCodecGeneratorTests
{
    /// <summary>
    /// Goes in front of each probe text. The namespace matters to the checks, since it becomes the
    /// "Probe_" at the start of the generated file names.
    /// </summary>
    private const string Usings = "using System; using System.Collections.Generic; using Game.Protocol;\nnamespace Probe;\n";

    /// <summary>
    /// Each row is a label for the failure message, a source text and the expected error id. RC0001
    /// is for orders that do not run 0, 1, 2 without gap or repeat, RC0002 for too many members,
    /// RC0003 for a missing getter or setter, RC0004 for a member type that gets no codec. The row
    /// of 250 members numbers them 0 to 249, so its orders are sound and only the count is at
    /// fault.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "a gap in the orders", "public sealed class R { [Member(0)] public int A { get; set; } [Member(2)] public int B { get; set; } }", "RC0001" },
        { "a repeated order", "public sealed class R { [Member(0)] public int A { get; set; } [Member(0)] public int B { get; set; } }", "RC0001" },
        { "orders not from 0", "public sealed class R { [Member(1)] public int A { get; set; } }", "RC0001" },
        { "250 members", "public sealed class R { " + string.Concat(Enumerable.Range(0, 250).Select(i => $"[Member({i})] public int M{i} {{ get; set; }} ")) + "}", "RC0002" },
        { "no setter", "public sealed class R { [Member(0)] public int A { get; } }", "RC0003" },
        { "no getter", "public sealed class R { private int _a; [Member(0)] public int A { set => _a = value; } }", "RC0003" },
        { "an object member", "public sealed class R { [Member(0)] public object A { get; set; } }", "RC0004" },
        { "a nullable number", "public sealed class R { [Member(0)] public int? A { get; set; } }", "RC0004" },
        { "a set", "public sealed class R { [Member(0)] public HashSet<int> A { get; set; } }", "RC0004" },
        { "an interface", "public sealed class R { [Member(0)] public IList<int> A { get; set; } }", "RC0004" },
        { "a list of char", "public sealed class R { [Member(0)] public List<char> A { get; set; } }", "RC0004" },
        { "an inline pair with a string", "public sealed class R { [Member(0)] public KeyValuePair<int, string> A { get; set; } }", "RC0004" },
        { "a two-dimensional array", "public sealed class R { [Member(0)] public int[,] A { get; set; } }", "RC0004" },
        { "an abstract record member", "public abstract class B { } public sealed class R { [Member(0)] public B A { get; set; } }", "RC0004" },
        { "a hidden record member", "public sealed class R { private sealed class H { } [Member(0)] private H A { get; set; } }", "RC0004" },
        { "a generic record", "public sealed class R<T> { [Member(0)] public int A { get; set; } } public sealed class U { [Member(0)] public R<int> A { get; set; } }", "RC0004" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Faulty_declarations_are_refused_at_build_time(string name, string source, string id)
    {
        var (diagnostics, _) = Run(Usings + source);

        // Looks for the one id among all diagnostics, since a faulty text may bring others with
        // it. A failure prints the whole list beside the row's label.
        Assert.True(diagnostics.Any(d => d.Id == id && d.Severity == DiagnosticSeverity.Error), $"{name}: {string.Join("; ", diagnostics)}");
    }

    [Fact]
    public void Declared_only_messages_get_codecs_that_compile()
    {
        // Gathers the supported shapes in one message: a list of records behind a getter that
        // creates it on demand, a dictionary with tuple values, an enum, inline pairs, a record of
        // the game and an array of dates. Member has no packet number and gets its codec because a
        // message uses it. NotifyProbe covers a message with no members.
        var source = Usings + """
            public enum Mood : byte { Calm, Angry }
            public sealed class Member { [Member(0)] public long Id { get; set; } [Member(1)] public string Name { get; set; } = ""; }
            [Packet(30001)]
            public sealed class RequestProbe : PacketBase<RequestProbe>
            {
                private List<Member> _members;
                [Member(0)] public List<Member> Members { get => _members ??= []; set => _members = value; }
                [Member(1)] public Dictionary<int, Tuple<float, float>> Times { get; set; }
                [Member(2)] public Mood Mood { get; set; }
                [Member(3)] public List<KeyValuePair<long, Mood>> States { get; set; }
                [Member(4)] public Game.Protocol.Data.Vehicle Vehicle { get; set; }
                [Member(5)] public DateTime[] Dates { get; set; }
            }
            [Packet(30002)]
            public sealed class NotifyProbe : PacketBase<NotifyProbe> { }
            """;

        var (diagnostics, output) = Run(source);

        // Warnings count as failures here, and the list includes those from compiling the
        // generated code, so an empty result shows that the codecs compile.
        Assert.Empty(diagnostics.Where(d => d.Severity >= DiagnosticSeverity.Warning));
        // Only file names are kept, because the paths of generated trees also hold folders named
        // after the generator.
        var generated = output.SyntaxTrees.Select(t => Path.GetFileName(t.FilePath)).ToHashSet();
        Assert.Contains("Probe_RequestProbeCodec.g.cs", generated);
        Assert.Contains("Probe_NotifyProbeCodec.g.cs", generated);
        Assert.Contains("Probe_MemberCodec.g.cs", generated);
        // The game's vehicle codec is internal to the game, so a foreign assembly reaches it through the registry.
        var probe = output.SyntaxTrees.Single(t => t.FilePath.EndsWith("Probe_RequestProbeCodec.g.cs", StringComparison.Ordinal)).ToString();
        Assert.Contains("WireFormatterRegistry.Get<global::Game.Protocol.Data.Vehicle>()", probe, StringComparison.Ordinal);
    }

    /// <summary>Runs the generator on <paramref name="source"/>; the diagnostics include those of compiling its output.</summary>
    private static (ImmutableArray<Diagnostic> Diagnostics, Compilation Output) Run(string source)
    {
        // The runtime publishes the paths of its platform assemblies as one string, joined by the
        // system's path separator. Using them lets the probe compile against the platform the
        // tests run on. The game's assembly is added through a type known to live in it.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(MemberAttribute).Assembly.Location));
        // Built as a library, so the probe needs no entry point. Nullable analysis is off, since
        // unset reference members such as Times would otherwise raise warnings and fail the test
        // that allows none.
        var compilation = CSharpCompilation.Create(
            "Probe",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Preview))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Disable));
        // The driver gets the same language version as the probe's tree, because generated files
        // are parsed with the driver's options and a compilation rejects trees of differing
        // versions.
        CSharpGeneratorDriver.Create(new RecordCodecGenerator())
            .WithUpdatedParseOptions(new CSharpParseOptions(LanguageVersion.Preview))
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);
        // The generator's own errors, such as RC0001, come only from the driver, and compile
        // errors only from the output, so both are needed.
        return (generatorDiagnostics.AddRange(output.GetDiagnostics()), output);
    }
}
