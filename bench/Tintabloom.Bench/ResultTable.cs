/*
 * Turns benchmark summaries into one Markdown table. Format flattens the reports into rows, groups
 * them by shape, and divides each median by two reference rows of the same group, found by method
 * name. Time and Ratio format the cells and decide what a failed or missing measurement looks
 * like.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Reports;

namespace Tintabloom.Bench;

/// <summary>Prints one table of medians with each fill's ratio to OpenCV and to the memory floor of its shape.</summary>
public static class ResultTable
{
    public static string Format(IEnumerable<Summary> summaries)
    {
        var rows = new List<(string shape, string method, double median)>();
        foreach (var summary in summaries)
            foreach (var report in summary.Reports)
            {
                // Benchmarks without a Shape parameter fall into one group of their own.
                var shape = report.BenchmarkCase.Parameters.Items.FirstOrDefault(p => p.Name == "Shape")?.Value?.ToString() ?? "3000-region picture";
                // The quotes around a display name must go, or the name comparisons below would
                // not match.
                var method = report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo.Trim('\'');
                // A report without statistics becomes NaN, which Time prints as "failed".
                rows.Add((shape, method, report.ResultStatistics?.Median ?? double.NaN));
            }
        var sb = new StringBuilder();
        sb.AppendLine("| shape | method | median | vs OpenCV | vs floor |");
        sb.AppendLine("|---|---|---:|---:|---:|");
        foreach (var group in rows.GroupBy(r => r.shape))
        {
            // If the group has no such row, the default tuple gives a median of 0, and Ratio then
            // leaves the cell blank.
            double cv = group.FirstOrDefault(r => r.method == "OpenCV FloodFill").median;
            double floor = group.FirstOrDefault(r => r.method == "memory floor").median;
            foreach (var (shape, method, median) in group)
                sb.AppendLine($"| {shape} | {method} | {Time(median)} | {Ratio(median, cv)} | {Ratio(median, floor)} |");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Takes nanoseconds: 1,500,000 prints as "1.50 ms".
    /// </summary>
    private static string Time(double ns) => double.IsNaN(ns) ? "failed"
        : ns >= 1e6 ? (ns / 1e6).ToString("0.00", CultureInfo.InvariantCulture) + " ms"
        : ns >= 1e3 ? (ns / 1e3).ToString("0.0", CultureInfo.InvariantCulture) + " µs"
        : ns.ToString("0", CultureInfo.InvariantCulture) + " ns";

    private static string Ratio(double a, double b) => double.IsNaN(a) || b is 0 or double.NaN ? "" : (a / b).ToString("0.00", CultureInfo.InvariantCulture) + "x";
}
