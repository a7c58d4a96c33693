using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// The order the test classes and collections of a run take, from TEST_CLASS_ORDER: <c>default</c> (or unset) leaves
/// xunit's own order (a hash of the names, so a new or renamed test can move others); <c>reversed</c> runs them in
/// reverse name order; <c>shuffled:SEED</c> in an order drawn from the seed, the same for the same seed and names
/// (<c>shuffled</c> alone draws a seed). A run in another order names it, seed and all, among xunit's diagnostic
/// messages (<c>-- xUnit.DiagnosticMessages=true</c>); .ci/run prints the seed it sets, so a failure can be replayed.
/// A class never depends on the one before it: each sets up what it needs and resets what it changed.
/// Only whole classes move: the tests of one class keep xunit's order among themselves.
/// </summary>
internal sealed class TestClassOrder : ITestCollectionOrderer
{
    public const string Variable = "TEST_CLASS_ORDER";

    public enum Mode
    {
        Default,
        Reversed,
        Shuffled,
    }

    public Mode Kind { get; }

    public int Seed { get; }

    public TestClassOrder(Mode kind, int seed = 0)
    {
        Kind = kind;
        Seed = seed;
    }

    /// <summary>The order that <paramref name="text"/> (TEST_CLASS_ORDER's value) names; a value it does not know is an error naming the forms.</summary>
    public static TestClassOrder Parse(string? text)
    {
        var value = (text ?? string.Empty).Trim();
        if (value.Length == 0 || value.Equals("default", StringComparison.OrdinalIgnoreCase)) return new TestClassOrder(Mode.Default);
        if (value.Equals("reversed", StringComparison.OrdinalIgnoreCase)) return new TestClassOrder(Mode.Reversed);
        if (value.Equals("shuffled", StringComparison.OrdinalIgnoreCase)) return new TestClassOrder(Mode.Shuffled, Random.Shared.Next(1, 1_000_000));
        const string prefix = "shuffled:";
        if (value.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)
            && int.TryParse(value.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
            return new TestClassOrder(Mode.Shuffled, seed);
        throw new ArgumentException($"{Variable}=\"{text}\" is not an order: use default, reversed, shuffled or shuffled:SEED");
    }

    /// <summary>How the run's order reads in its log, in the form TEST_CLASS_ORDER takes to replay it.</summary>
    public override string ToString() => Kind switch
    {
        Mode.Reversed => "reversed",
        Mode.Shuffled => "shuffled:" + Seed.ToString(CultureInfo.InvariantCulture),
        _ => "default",
    };

    /// <summary><paramref name="keys"/> in this order: sorted by name, then reversed or shuffled with the seed.</summary>
    public List<T> Arrange<T>(IEnumerable<T> keys, Func<T, string> name)
    {
        var sorted = keys.OrderBy(name, StringComparer.Ordinal).ToList();
        if (Kind == Mode.Reversed) sorted.Reverse();
        else if (Kind == Mode.Shuffled)
        {
            var random = new Random(Seed);
            for (int i = sorted.Count - 1; i > 0; i--)
            {
                int j = random.Next(i + 1);
                (sorted[i], sorted[j]) = (sorted[j], sorted[i]);
            }
        }
        return sorted;
    }

    /// <summary>
    /// The test cases grouped by class in this order, each class's cases in the order given: a collection runs its
    /// classes in the order their first cases come.
    /// </summary>
    public List<TCase> ArrangeCases<TCase>(IEnumerable<TCase> cases) where TCase : ITestCase
    {
        var byClass = cases.GroupBy(c => c.TestMethod.TestClass.Class.Name, StringComparer.Ordinal).ToList();
        return Arrange(byClass, g => g.Key).SelectMany(g => g).ToList();
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        Arrange(testCollections, c => c.DisplayName);
}

/// <summary>The xunit framework of the test assemblies: xunit's own, with the classes and collections run in <see cref="TestClassOrder"/>.</summary>
public sealed class OrderedTestFramework : XunitTestFramework
{
    public OrderedTestFramework(IMessageSink messageSink)
        : base(messageSink)
    {
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink)
        {
        }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            TestClassOrder order;
            try
            {
                order = TestClassOrder.Parse(Environment.GetEnvironmentVariable(TestClassOrder.Variable));
            }
            catch (ArgumentException e)
            {
                // The run still runs, in xunit's order, and is reported failed with the setting's error.
                executionMessageSink.OnMessage(new ErrorMessage(testCases, e));
                order = new TestClassOrder(TestClassOrder.Mode.Default);
            }
            if (order.Kind == TestClassOrder.Mode.Default)
            {
                base.RunTestCases(testCases, executionMessageSink, executionOptions);
                return;
            }
            var arranged = order.ArrangeCases(testCases);
            DiagnosticMessageSink.OnMessage(new DiagnosticMessage($"{new AssemblyName(TestAssembly.Assembly.Name).Name}: test classes in the order {TestClassOrder.Variable}={order}"));
            using var runner = new Runner(TestAssembly, arranged, DiagnosticMessageSink, executionMessageSink, executionOptions, order);
            await runner.RunAsync();
        }
    }

    private sealed class Runner : XunitTestAssemblyRunner
    {
        private readonly TestClassOrder _order;

        public Runner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
            IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions, TestClassOrder order)
            : base(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions) => _order = order;

        protected override async Task AfterTestAssemblyStartingAsync()
        {
            await base.AfterTestAssemblyStartingAsync();
            TestCollectionOrderer = _order;
        }
    }
}
