/*
 * Adds a P99 column to a BenchmarkDotNet summary, in a unit fixed by the constructor and not by
 * the summary's style, so both GetValue overloads give the same text.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Engine.Bench;

/// <summary>The 99th percentile of the measured frames, in microseconds or milliseconds.</summary>
internal sealed class FrameP99Column(bool milliseconds) : IColumn
{
    public string Id => "P99";
    public string ColumnName => "P99";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => "99th percentile of the measured frames";
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var s = summary[benchmarkCase]?.ResultStatistics;
        // A case without a report or without results shows a dash instead of failing the whole
        // table.
        if (s == null) return "-";
        // BenchmarkDotNet keeps times in nanoseconds: 1,234,567 prints as "1.235 ms" or "1234.6
        // us", with a decimal point in any culture.
        var ns = s.Percentiles.Percentile(99);
        return milliseconds
            ? (ns / 1e6).ToString("F3", CultureInfo.InvariantCulture) + " ms"
            : (ns / 1e3).ToString("F1", CultureInfo.InvariantCulture) + " us";
    }
}
