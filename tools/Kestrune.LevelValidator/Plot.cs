/*
 * Draws the campaign figures onto one picture with two vertical scales and saves it as a PNG. Draw
 * puts the win rates on the left axis in percent and hands the lists of times to Seconds, which
 * places them on the right axis. Levels whose median is NaN are filtered out before they reach
 * Seconds. The axis limits are set after the data is added, so the picture keeps the same scale
 * from run to run.
 */
namespace Kestrune.LevelValidator;

/// <summary>
/// The validator's picture: the skilled bot's win rate and time to win per level across the campaign, the person-paced
/// profile's time to win beside them (with the one-to-four-minute band), chapters marked.
/// </summary>
public static class Plot
{
    public static void Draw(IReadOnlyList<LevelFigures> figs, IReadOnlyList<LevelFigures> person, string path)
    {
        var plt = new ScottPlot.Plot();
        double[] xs = figs.Select(f => (double)f.level).ToArray();
        var rate = plt.Add.Scatter(xs, figs.Select(f => f.winRate * 100).ToArray());
        rate.LegendText = "skilled bot: win rate without rubies (%)";
        rate.LineWidth = 2;
        rate.MarkerSize = 4;
        // A level the bot did not win has NaN as its median, so it gets no point here, while its
        // win rate still shows on the curve above.
        var wins = figs.Where(f => !double.IsNaN(f.medianWinSeconds)).ToList();
        Seconds(plt, wins, f => f.medianWinSeconds, "skilled bot: median time to win (s of game time)", null);
        var personWins = person.Where(f => !double.IsNaN(f.medianWinSeconds)).ToList();
        // The band explains the person's winning times, so it is left out together with them when
        // that profile won nothing.
        if (personWins.Count > 0)
        {
            var band = plt.Add.VerticalSpan(Report.PersonMinSeconds, Report.PersonMaxSeconds);
            band.Axes.YAxis = plt.Axes.Right;
            band.FillStyle.Color = ScottPlot.Colors.Green.WithAlpha(0.08);
            band.LineStyle.Width = 0;
            band.LegendText = "1-4 minutes (right axis)";
            Seconds(plt, personWins, f => f.medianWinSeconds, "person-paced: median time to win (s of game time)", ScottPlot.MarkerShape.FilledTriangleUp);
        }
        var personPlays = person.Where(f => !double.IsNaN(f.medianPlaySeconds)).ToList();
        if (personPlays.Count > 0)
            Seconds(plt, personPlays, f => f.medianPlaySeconds, "person-paced: median length of a play, won or lost (s)", ScottPlot.MarkerShape.Eks);
        // The nine lines stand half a level past each chapter's end: c = 1 gives 20.5, between
        // levels 20 and 21, and c = 9 gives 180.5.
        for (int c = 1; c < 10; c++)
        {
            var line = plt.Add.VerticalLine(c * 20 + 0.5);
            line.LineWidth = 1;
            line.LinePattern = ScottPlot.LinePattern.Dotted;
            line.Color = ScottPlot.Colors.Gray;
        }
        plt.Title("Kestrune campaign: the autoplayer over every level (skilled bot and person-paced profile)");
        plt.XLabel("level (dotted lines: chapters)");
        plt.YLabel("win rate (%)");
        plt.Axes.Right.Label.Text = "time to win (s)";
        plt.Axes.SetLimitsY(0, 105);
        plt.Axes.SetLimits(0, 201, 0, 105, plt.Axes.Bottom, plt.Axes.Left);
        // The right axis is fixed at 0 to 300 s, which leaves room above the 240 s end of the
        // band.
        plt.Axes.SetLimitsY(0, 300, plt.Axes.Right);
        plt.ShowLegend(ScottPlot.Edge.Bottom);
        plt.SavePng(path, 1400, 680);
    }

    /// <summary>Seconds per level as points on the right axis (no line between them).</summary>
    private static void Seconds(ScottPlot.Plot plt, List<LevelFigures> figs, Func<LevelFigures, double> pick, string legend, ScottPlot.MarkerShape? shape)
    {
        var points = plt.Add.Scatter(figs.Select(f => (double)f.level).ToArray(), figs.Select(pick).ToArray());
        points.LegendText = legend;
        points.LineWidth = 0;
        points.MarkerSize = 5;
        // With null the marker keeps the library's default shape.
        if (shape is ScottPlot.MarkerShape m) points.MarkerShape = m;
        points.Axes.YAxis = plt.Axes.Right;
    }
}
