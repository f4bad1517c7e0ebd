using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Mathematics;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Velmot.Benchmarks;

/// <summary>
/// A column with any percentile of the measured times (the built-in ones stop at 95); with one operation per
/// iteration it is the percentile of single operations.
/// </summary>
public sealed class PercentileColumn : IColumn
{
    private readonly int percentile;

    /// <summary>A column of the <paramref name="percentile"/>th percentile.</summary>
    public PercentileColumn(int percentile)
    {
        this.percentile = percentile;
        ColumnName = "P" + percentile;
        Id = nameof(PercentileColumn) + percentile;
    }

    /// <inheritdoc />
    public string Id { get; }

    /// <inheritdoc />
    public string ColumnName { get; }

    /// <inheritdoc />
    public bool AlwaysShow => true;

    /// <inheritdoc />
    public ColumnCategory Category => ColumnCategory.Statistics;

    /// <inheritdoc />
    public int PriorityInCategory => 10;

    /// <inheritdoc />
    public bool IsNumeric => true;

    /// <inheritdoc />
    public UnitType UnitType => UnitType.Time;

    /// <inheritdoc />
    public string Legend => $"Percentile {percentile}: {percentile}% of the measurements are not slower";

    /// <inheritdoc />
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, summary.Style);

    /// <inheritdoc />
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        Statistics? s = summary[benchmarkCase]?.ResultStatistics;
        if (s == null)
        {
            return "NA";
        }

        double ns = s.Percentiles.Percentile(percentile);
        return ns.ToString("N0", style.CultureInfo) + " ns";
    }

    /// <inheritdoc />
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    /// <inheritdoc />
    public bool IsAvailable(Summary summary) => true;
}
