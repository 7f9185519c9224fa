using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace TwinFrames.Benchmarks;

/// <summary>
/// Each case's mean against the median of the means of the same benchmark method over all its parameter values in the run
/// (for the theme painting: every theme against the median theme, measured side by side on the same machine and load).
/// </summary>
public sealed class VersusMedianColumn : IColumn
{
    public string Id => nameof(VersusMedianColumn);

    public string ColumnName => "VsMedian";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Mean against the median of the means of the same method over all parameter values in this run";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var method = benchmarkCase.Descriptor.WorkloadMethod;
        var means = summary.BenchmarksCases
            .Where(c => c.Descriptor.WorkloadMethod == method)
            .Select(c => summary[c]?.ResultStatistics?.Mean)
            .OfType<double>()
            .Order()
            .ToArray();
        if (means.Length == 0 || summary[benchmarkCase]?.ResultStatistics?.Mean is not { } mean)
            return "?";
        double median = means.Length % 2 == 1 ? means[means.Length / 2] : (means[means.Length / 2 - 1] + means[means.Length / 2]) / 2;
        return (mean / median).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public override string ToString() => ColumnName;
}
