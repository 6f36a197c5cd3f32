/*
 * Builds the SVG text in one pass over a finished campaign and keeps no state between calls. Write
 * first finds the largest amount, then derives two local functions that turn run numbers and
 * amounts into pixels; grid, markers, ticks and curves take their data positions from those two.
 * Polyline, Marker and Legend add their elements to the same StringBuilder through Append, which
 * fixes the number format. SVG paints in document order, so the order of the calls decides what
 * lies on top.
 */
using System.Globalization;
using System.Text;

namespace Tidefinder.Sim;

/// <summary>
/// The campaign as an SVG chart: cash per run and the balance after each run on a logarithmic scale (the
/// economy grows by powers of ten), a tick under every run with a purchase, and a dashed line where each
/// depth level was bought and where the final chest was found.
/// </summary>
public static class BalanceChart
{
    private const int Width = 1000;
    private const int Height = 540;
    private const int Left = 90;
    private const int Right = 60;
    private const int Top = 40;
    /// <summary>
    /// The margins leave a plot 850 wide and 420 high, its lower edge at y 460. The bottom margin
    /// holds the purchase ticks (462 to 470), the run numbers (490) and the legend (526).
    /// </summary>
    private const int Bottom = 80;

    // The legend's labels are laid out by their length, at about this width a character, with this gap between entries.
    private const double LegendCharWidth = 7.5;
    private const double LegendGap = 28;

    private const string CashColour = "#2f7fd1";
    private const string BalanceColour = "#d19a2f";
    private const string PurchaseColour = "#3a9a4a";
    private const string DepthColour = "#7a5aa8";
    private const string ChestColour = "#c8402f";
    private const string InkColour = "#2b2438";

    /// <summary>
    /// Curves and ticks are read from the result, depth and chest markers from the summary, so both
    /// must describe the same campaign or the markers land on the wrong runs.
    /// </summary>
    public static string Write(CampaignResult result, BalanceSummary summary)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(summary);
        var svg = new StringBuilder();
        // At least one, so a campaign without runs still gets an axis.
        int runs = Math.Max(result.Runs.Count, 1);
        // Starting at 10 keeps the decade count at one or more, and Y divides by it.
        long highest = 10;
        foreach (RunRecord run in result.Runs)
        {
            highest = Math.Max(highest, Math.Max(run.Credited, run.BalanceAfter));
        }

        // Rounded up to a whole power of ten: a highest amount of 2,500 gives 4 decades, so the
        // axis ends at 10,000.
        int decades = (int)Math.Ceiling(Math.Log10(highest));
        double plotWidth = Width - Left - Right;
        double plotHeight = Height - Top - Bottom;
        // Run numbers count from 1. With 21 runs, run 1 sits at 90, run 11 at 515 and run 21 at
        // 940; a single run is centred, which also avoids dividing by zero.
        double X(int run) => Left + (runs == 1 ? plotWidth / 2 : (run - 1) * plotWidth / (runs - 1));
        // Amounts below 1 have no place on a logarithmic scale and are drawn on the bottom edge.
        // With 4 decades, 100 lies halfway up, at y 250.
        double Y(long value) => Top + plotHeight - (Math.Log10(Math.Max(value, 1)) / decades * plotHeight);

        Append(svg, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" viewBox=\"0 0 {Width} {Height}\" font-family=\"sans-serif\" font-size=\"12\">");
        Append(svg, $"<rect width=\"{Width}\" height=\"{Height}\" fill=\"#fffaf0\"/>");
        Append(svg, $"<text x=\"{Left}\" y=\"24\" font-size=\"16\" fill=\"{InkColour}\">Cash per run and balance, seed {result.Options.Seed}</text>");
        for (int decade = 0; decade <= decades; decade++)
        {
            double y = Y((long)Math.Pow(10, decade));
            Append(svg, $"<line x1=\"{Left}\" y1=\"{y:0.#}\" x2=\"{Width - Right}\" y2=\"{y:0.#}\" stroke=\"#e6dcc8\"/>");
            Append(svg, $"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\" fill=\"{InkColour}\">{Math.Pow(10, decade):N0}</text>");
        }

        // Keeps the axis to 20 run numbers at most: 45 runs give a step of 3, so 1, 4, 7 and on to
        // 43.
        int step = Math.Max(1, (int)Math.Ceiling(runs / 20.0));
        for (int run = 1; run <= runs; run += step)
        {
            Append(svg, $"<text x=\"{X(run):0.#}\" y=\"{Height - Bottom + 30}\" text-anchor=\"middle\" fill=\"{InkColour}\">{run}</text>");
        }

        Append(svg, $"<text x=\"{Width - Right + 6}\" y=\"{Height - Bottom + 30}\" fill=\"{InkColour}\">run</text>");
        // Level 0 is the starting level, recorded as run 0, which would fall outside the plot; a
        // level never bought is null and gets no marker.
        for (int level = 1; level < summary.DepthRuns.Count; level++)
        {
            if (summary.DepthRuns[level] is int run)
            {
                // Odd levels are labelled at y 68 and even ones at 54, so neighbours bought close
                // together stay readable; the chest's label goes below both, at 82.
                Marker(svg, X(run), $"depth {level}", DepthColour, Top + 14 + (level % 2 * 14));
            }
        }

        if (summary.ChestRun is int chest)
        {
            Marker(svg, X(chest), "chest", ChestColour, Top + 42);
        }

        foreach (RunRecord run in result.Runs)
        {
            if (run.Purchases.Count > 0)
            {
                double x = X(run.Number);
                // A small triangle with its tip at the run's x; the title element shows as a
                // tooltip in browsers.
                Append(svg, $"<path d=\"M{x:0.#} {Top + plotHeight + 2:0.#} l-4 8 h8 z\" fill=\"{PurchaseColour}\"><title>run {run.Number}: {run.Purchases.Count} bought</title></path>");
            }
        }

        Polyline(svg, result, X, Y, run => run.Credited, CashColour);
        Polyline(svg, result, X, Y, run => run.BalanceAfter, BalanceColour);
        Append(svg, $"<rect x=\"{Left}\" y=\"{Top}\" width=\"{plotWidth:0.#}\" height=\"{plotHeight:0.#}\" fill=\"none\" stroke=\"{InkColour}\"/>");
        double legend = Left + 10;
        legend = Legend(svg, legend, "cash per run", CashColour);
        legend = Legend(svg, legend, "balance after the run's purchases", BalanceColour);
        legend = Legend(svg, legend, "purchase", PurchaseColour);
        Legend(svg, legend, "depth level bought", DepthColour);
        // The dollar sign is needed although nothing is filled in: Append takes a
        // FormattableString, and a plain string does not convert to one.
        Append(svg, $"</svg>");
        return svg.ToString();
    }

    private static void Polyline(StringBuilder svg, CampaignResult result, Func<int, double> x, Func<long, double> y, Func<RunRecord, long> value, string colour)
    {
        var points = new StringBuilder();
        foreach (RunRecord run in result.Runs)
        {
            points.Append(CultureInfo.InvariantCulture, $"{x(run.Number):0.#},{y(value(run)):0.#} ");
        }

        Append(svg, $"<polyline points=\"{points.ToString().TrimEnd()}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"2\"/>");
        // The dots also keep a campaign of one run visible, as a polyline with a single point
        // draws no line.
        foreach (RunRecord run in result.Runs)
        {
            Append(svg, $"<circle cx=\"{x(run.Number):0.#}\" cy=\"{y(value(run)):0.#}\" r=\"2.5\" fill=\"{colour}\"/>");
        }
    }

    private static void Marker(StringBuilder svg, double x, string label, string colour, double labelY)
    {
        Append(svg, $"<line x1=\"{x:0.#}\" y1=\"{Top}\" x2=\"{x:0.#}\" y2=\"{Height - Bottom}\" stroke=\"{colour}\" stroke-dasharray=\"4 3\"/>");
        Append(svg, $"<text x=\"{x + 3:0.#}\" y=\"{labelY:0.#}\" fill=\"{colour}\">{label}</text>");
    }

    /// <summary>One legend entry at <paramref name="x"/>; returns where the next may start, past this one's label.</summary>
    private static double Legend(StringBuilder svg, double x, string label, string colour)
    {
        double y = Height - Bottom + 66;
        Append(svg, $"<rect x=\"{x:0.#}\" y=\"{y - 9:0.#}\" width=\"14\" height=\"10\" fill=\"{colour}\"/>");
        Append(svg, $"<text x=\"{x + 18:0.#}\" y=\"{y:0.#}\" fill=\"{InkColour}\">{label}</text>");
        // "purchase" has 8 characters, so the next entry starts 18 + 60 + 28 = 106 further right.
        return x + 18 + (label.Length * LegendCharWidth) + LegendGap;
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given. Under a culture
    /// with decimal commas, coordinates would otherwise come out as "12,5" and break the SVG.
    /// </summary>
    private static void Append(StringBuilder svg, FormattableString line) => svg.AppendLine(line.ToString(CultureInfo.InvariantCulture));
}
