/*
 * Turns a benchmark's mean time into a percentage of one 60 Hz frame and shows it as an extra
 * column in the results table. A benchmark class opts in by naming the config in its Config
 * attribute; the config registers the column, and BenchmarkDotNet then asks it for the text of
 * each benchmark case.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Shopkeeper.Bench;

/// <summary>Adds the "Frame share" column: the mean time of one operation as a share of a 60 Hz frame (16.7 ms),
/// the figure the engine's goals are stated in.</summary>
public sealed class FrameBudgetConfig : ManualConfig
{
    public FrameBudgetConfig() => AddColumn(new FrameShareColumn());
}

internal sealed class FrameShareColumn : IColumn
{
    /// <summary>
    /// Kept in nanoseconds, about 16,666,667, because BenchmarkDotNet's statistics are in
    /// nanoseconds; changing the unit would skew the share.
    /// </summary>
    private const double FrameNanoseconds = 1e9 / 60.0;

    public string Id => nameof(FrameShareColumn);
    public string ColumnName => "Frame share";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Mean time of one operation as a share of a 16.7 ms frame";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        // The mean is already divided by OperationsPerInvoke, so a benchmark that runs many frames
        // per invoke still gets a per-frame share. It is null when the case has no report or no
        // statistics, as after a failed run.
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        // For example, a mean of 166,667 ns gives 0.01, printed as 1.000 %.
        return mean == null ? "-" : (mean.Value / FrameNanoseconds).ToString("P3", System.Globalization.CultureInfo.InvariantCulture);
    }
}
