using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.UI;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.Tests.Meta.Prefs;
using Xunit;

namespace Kestrune.Tests.Play;

/// <summary>The autoplayer's person-paced style against its skilled one, in the real play scene.</summary>
public sealed class AutoPlayerPersonTests : BotLevelScene
{
    /// <summary>Play <paramref name="level"/> for some game seconds and give the times of the shots and the bot.</summary>
    private (List<double> shots, AutoPlayer bot) Play(int level, float seconds, int? personSeed, PersonPace? pace = null)
    {
        if (running != null) LevelEndScene.TearDown(running.World);
        // a fresh player each time (hints already seen would not show again)
        FreshPrefs.Install();
        GameState.Init();
        var world = GameBoot.CreateWorld(new BootOptions(Seed: 4, Level: level, Autoplay: true));
        running = new HeadlessRunner(world);
        var bot = world.FindObjectOfType<AutoPlayer>()!;
        if (personSeed is int s) bot.PlayLikeAPerson(s, pace);
        var shots = new List<double>();
        BallShooter.instance.onShot += () => shots.Add(world.timeAsDouble);
        running.Until(() => MainController.instance.status == MainController.Status.Completed, seconds);
        Assert.Empty(world.Exceptions);
        return (shots, bot);
    }

    private static List<double> Gaps(List<double> shots) => shots.Zip(shots.Skip(1), (a, b) => b - a).ToList();

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }

    [Fact]
    public void A_person_fires_at_a_casual_players_pace_and_the_skilled_bot_far_faster()
    {
        var (skilled, _) = Play(9, 40f, null);
        var (person, bot) = Play(9, 40f, personSeed: 1);
        var pace = bot.person!;
        Assert.True(person.Count > 15, $"only {person.Count} shots");
        var gaps = Gaps(person);
        // never faster than the look, the aim and the hand's return allow: at best under two shots a second
        Assert.True(pace.FastestShotsPerSecond is > 1.2f and < 2f);
        Assert.All(gaps, g => Assert.True(g >= 1.0 / pace.FastestShotsPerSecond - 0.02, $"a gap of {g:0.00} s"));
        // about one shot a second over the play, with longer looks now and then
        Assert.True(Median(gaps) is > 0.7 and < 1.3, string.Join(" ", gaps.Select(g => g.ToString("0.00"))));
        Assert.Contains(gaps, g => g > 1.3);
        // both wait while the chains roll back after a run; between those the skilled bot fires at once
        double skilledGap = Median(Gaps(skilled));
        Assert.True(Median(gaps) > skilledGap * 1.4, $"skilled median gap {skilledGap:0.00} s, person {Median(gaps):0.00} s");
        Assert.True(skilled.Count > person.Count, $"skilled {skilled.Count} shots, person {person.Count}");
    }

    [Fact]
    public void The_same_seed_plays_the_same_way_and_another_seed_differently()
    {
        var (a, _) = Play(9, 25f, personSeed: 7);
        var (b, _) = Play(9, 25f, personSeed: 7);
        var (c, _) = Play(9, 25f, personSeed: 8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(1f, 1f, true, true)]    // every shot hasty, every plainly better swap noticed
    [InlineData(0f, 0f, false, false)]  // never hasty, never a swap
    public void Hasty_shots_and_swaps_follow_the_pace(float waste, float notice, bool hasty, bool swapped)
    {
        var (shots, bot) = Play(9, 30f, personSeed: 2, new PersonPace { wasteChance = waste, swapNotice = notice, swapGain = 0f });
        Assert.True(shots.Count > 10);
        if (hasty) Assert.True(bot.wastedShots > shots.Count / 2 && bot.wastedShots <= shots.Count, $"{bot.wastedShots} hasty of {shots.Count}");
        else Assert.Equal(0, bot.wastedShots);
        if (swapped) Assert.True(bot.swaps > 0, $"{bot.swaps} swaps");
        else Assert.Equal(0, bot.swaps);
    }
}
