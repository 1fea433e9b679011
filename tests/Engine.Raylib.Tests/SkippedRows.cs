using Xunit.Abstractions;
using Xunit.Sdk;

namespace BingoHall.Engine.Raylib.Tests;

/// <summary>
/// A theory that a missing tool or library skips row by row, each row told as skipped with the reason, so that a run
/// counts every row that did not run (a theory skipped whole is counted once, however many rows it has).
/// </summary>
[XunitTestCaseDiscoverer("BingoHall.Engine.Raylib.Tests.SkippedRowsDiscoverer", "BingoHall.Engine.Raylib.Tests")]
public abstract class RowSkippingTheoryAttribute : TheoryAttribute
{
}

/// <summary>Finds the rows of a <see cref="RowSkippingTheoryAttribute"/> theory; with a skip reason, each row is a skipped case.</summary>
public sealed class SkippedRowsDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo theory)
    {
        var skip = theory.GetNamedArgument<string>("Skip");
        if (skip is null) return base.Discover(options, method, theory);
        var rows = new List<IXunitTestCase>();
        foreach (var data in method.Method.GetCustomAttributes(typeof(DataAttribute)))
        {
            var discovererAttribute = data.GetCustomAttributes(typeof(DataDiscovererAttribute)).FirstOrDefault();
            var discoverer = discovererAttribute is null ? null : ExtensibilityPointFactory.GetDataDiscoverer(DiagnosticMessageSink, discovererAttribute);
            // Rows that cannot be listed ahead: the theory is told skipped once, as a plain theory would be.
            if (discoverer is null || !discoverer.SupportsDiscoveryEnumeration(data, method.Method) || discoverer.GetData(data, method.Method) is not { } values)
                return base.Discover(options, method, theory);
            foreach (var row in values) rows.AddRange(CreateTestCasesForSkippedDataRow(options, method, theory, row, skip));
        }
        return rows.Count > 0 ? rows : base.Discover(options, method, theory);
    }
}
