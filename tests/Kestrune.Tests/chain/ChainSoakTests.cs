using System.Globalization;
using Xunit;
using Xunit.Abstractions;

namespace Kestrune.Tests.Chain;

/// <summary>
/// Many short random games on boards that provoke the hard cases, the board checker on after every frame. The normal
/// run plays a few hundred games; a longer soak is the same test with more games:
/// <c>KESTRUNE_SOAK_GAMES=20000 dotnet test tests/Kestrune.Tests -c Release --filter FullyQualifiedName~ChainSoakTests</c>
/// (and <c>KESTRUNE_SOAK_SEED=N</c> to start from another seed, or to play one failing game again).
/// </summary>
public class ChainSoakTests
{
    private readonly ITestOutputHelper output;

    public ChainSoakTests(ITestOutputHelper output) => this.output = output;

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    [Fact]
    public void Random_games_on_hard_boards_keep_every_rule_and_every_transition_ends()
    {
        int games = Setting("KESTRUNE_SOAK_GAMES", 240);
        int first = Setting("KESTRUNE_SOAK_SEED", 1);
        var totals = new ChainSoak.Totals();
        for (int seed = first; seed < first + games; seed++) totals.Add(ChainSoak.Play(seed));
        output.WriteLine($"seeds {first}..{first + games - 1}: {totals}");
        Assert.Equal(games, totals.games);
        // the boards did provoke what they are for (a replay of one game need not)
        if (games >= 60) Assert.True(totals.shots > games && totals.explosions > 0 && totals.reverses > 0 && totals.fallingBombs > 0, totals.ToString());
    }
}
