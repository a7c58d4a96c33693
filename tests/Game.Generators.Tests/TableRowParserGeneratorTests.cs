using Game.DataTables;
using Game.Generators;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Game.Generators.Tests;

/// <summary>
/// The row parser generator on small compilations against the game assembly: a plain field list gets a parser that
/// compiles, and a pass that is anything else gets none (its rows are read by the pass, as before).
/// </summary>
public class TableRowParserGeneratorTests
{
    private const string Usings = "using System; using System.Collections.Generic; using Game.DataTables;\nnamespace Probe;\n";

    [Fact]
    public void A_plain_field_list_gets_a_parser_that_compiles()
    {
        var source = Usings + """
            public enum Mood { Calm, Angry }
            public enum Small : byte { A, B }
            public sealed class RowA : DataTableBase
            {
                public int SerialNo; public string Name = string.Empty; public Mood Mood; public Small Small; public DateTime When;
                public RowList<int> Fresh = []; public RowList<string> Words = []; public RowList<int> Given = Shared;
                public static readonly RowList<int> Shared = [1];
                protected override void Fields(RowFields f)
                {
                    f.Int32(ref SerialNo); f.Text(ref this.Name); f.Enumeration(ref Mood); f.ByteEnumeration(ref Small);
                    f.Date(ref When); f.Int32List(ref Fresh); f.TextList(ref Words); f.Int32List(ref Given);
                }
            }
            """;

        var (diagnostics, generated) = Run(source);

        Assert.DoesNotContain(diagnostics, d => d.Severity >= DiagnosticSeverity.Warning);
        Assert.Contains("Register<global::Probe.RowA>(Read_Probe_RowA)", generated, StringComparison.Ordinal);
        // Every enumeration is read by one non-generic routine through its type's names, made once and kept.
        Assert.Contains("row.Mood = unchecked((global::Probe.Mood)r.Enumeration(Names_Probe_Mood ??= global::Game.DataTables.EnumNames.Of(typeof(global::Probe.Mood))));",
            generated, StringComparison.Ordinal);
        Assert.Contains("private static global::Game.DataTables.EnumNames Names_Probe_Mood;", generated, StringComparison.Ordinal);
        // Plain methods: a ReadyToRun build precompiles them (it never precompiles a method marked for full optimisation).
        Assert.DoesNotContain("AggressiveOptimization", generated, StringComparison.Ordinal);
        Assert.Contains("row.Small = (global::Probe.Small)r.UInt8();", generated, StringComparison.Ordinal);
        // A list is replaced by the one read, whatever it started as (lists are immutable, so a shared start is safe).
        Assert.Contains("row.Fresh = r.Int32List();", generated, StringComparison.Ordinal);
        Assert.Contains("row.Words = r.TextList(1);", generated, StringComparison.Ordinal);
        // Text fields and text lists are numbered in file order: their column, for the reader's sharing of texts.
        Assert.Contains("row.Name = r.Text(0);", generated, StringComparison.Ordinal);
        Assert.Contains("row.Given = r.Int32List();", generated, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> Unparsed => new()
    {
        { "a branch", "public int A; public bool B; protected override void Fields(RowFields f) { f.Int32(ref A); if (A > 0) f.Bool(ref B); }" },
        { "a computed field", "public int A; public int B; protected override void Fields(RowFields f) { f.Int32(ref A); B = A * 2; }" },
        { "its own reading", "public int A; protected override void Fields(RowFields f) { f.Int32(ref A); } public override void Load(TableReader reader) { }" },
        { "a private field", "private int _a; protected override void Fields(RowFields f) { f.Int32(ref _a); }" },
        { "a field of another object", "public PairHolder H = new(); protected override void Fields(RowFields f) { f.Int32(ref H.A); } } public sealed class PairHolder { public int A;" },
        { "an enumeration over an int as a byte", "public Wide W; protected override void Fields(RowFields f) { f.ByteEnumeration(ref W); } } public enum Wide { X = 300 } class Z {" },
    };

    [Theory]
    [MemberData(nameof(Unparsed))]
    public void A_pass_that_is_not_a_plain_field_list_gets_no_parser(string name, string members)
    {
        var (diagnostics, generated) = Run(Usings + "public sealed class RowB : DataTableBase { " + members + " }");

        Assert.DoesNotContain(diagnostics, d => d.Severity == DiagnosticSeverity.Error);
        Assert.False(generated.Contains("RowB", StringComparison.Ordinal), name + ": " + generated);
    }

    /// <summary>Runs the generator on <paramref name="source"/>: the diagnostics of compiling its output, and the generated text.</summary>
    private static (IReadOnlyList<Diagnostic> Diagnostics, string Generated) Run(string source)
    {
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))
            .Append(MetadataReference.CreateFromFile(typeof(DataTableBase).Assembly.Location));
        var compilation = CSharpCompilation.Create(
            "Probe",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Preview))],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Disable));
        CSharpGeneratorDriver.Create(new TableRowParserGenerator())
            .WithUpdatedParseOptions(new CSharpParseOptions(LanguageVersion.Preview))
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);
        var generated = string.Concat(output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        return ([.. generatorDiagnostics, .. output.GetDiagnostics()], generated);
    }
}
