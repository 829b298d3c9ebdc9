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
        var wins = figs.Where(f => !double.IsNaN(f.medianWinSeconds)).ToList();
        var time = plt.Add.Scatter(wins.Select(f => (double)f.level).ToArray(), wins.Select(f => f.medianWinSeconds).ToArray());
        time.LegendText = "skilled bot: median time to win (s of game time)";
        time.LineWidth = 0;
        time.MarkerSize = 5;
        time.Axes.YAxis = plt.Axes.Right;
        var personWins = person.Where(f => !double.IsNaN(f.medianWinSeconds)).ToList();
        if (personWins.Count > 0)
        {
            var band = plt.Add.VerticalSpan(Report.PersonMinSeconds, Report.PersonMaxSeconds);
            band.Axes.YAxis = plt.Axes.Right;
            band.FillStyle.Color = ScottPlot.Colors.Green.WithAlpha(0.08);
            band.LineStyle.Width = 0;
            band.LegendText = "1-4 minutes (right axis)";
            var ptime = plt.Add.Scatter(personWins.Select(f => (double)f.level).ToArray(), personWins.Select(f => f.medianWinSeconds).ToArray());
            ptime.LegendText = "person-paced: median time to win (s of game time)";
            ptime.LineWidth = 0;
            ptime.MarkerSize = 5;
            ptime.MarkerShape = ScottPlot.MarkerShape.FilledTriangleUp;
            ptime.Axes.YAxis = plt.Axes.Right;
        }
        var personPlays = person.Where(f => !double.IsNaN(f.medianPlaySeconds)).ToList();
        if (personPlays.Count > 0)
        {
            var plast = plt.Add.Scatter(personPlays.Select(f => (double)f.level).ToArray(), personPlays.Select(f => f.medianPlaySeconds).ToArray());
            plast.LegendText = "person-paced: median length of a play, won or lost (s)";
            plast.LineWidth = 0;
            plast.MarkerSize = 5;
            plast.MarkerShape = ScottPlot.MarkerShape.Eks;
            plast.Axes.YAxis = plt.Axes.Right;
        }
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
        plt.Axes.SetLimitsY(0, 300, plt.Axes.Right);
        plt.ShowLegend(ScottPlot.Edge.Bottom);
        plt.SavePng(path, 1400, 680);
    }
}
