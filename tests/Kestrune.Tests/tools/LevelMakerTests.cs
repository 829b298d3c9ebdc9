/*
 * Makes levels from a campaign plan with LevelFactory and checks the text by linting it, parsing
 * it back through LevelLoader or comparing it with the committed files. Some tests build a
 * one-chapter plan in memory with EveryShape and change its level entries. Others load the
 * repository's campaign.json, or write small broken descriptions to a temporary folder to see
 * Campaign.Load refuse them. Tests that read the committed level files first clear the static
 * LevelLoader.FolderOverride, because a folder set elsewhere in the process would redirect them.
 */
using Kestrune.Chain;
using Kestrune.LevelKit;
using Xunit;

namespace Kestrune.Tests.Tools;

/// <summary>The level maker: every shape lies well on the board whichever way round, and its files are deterministic and up to date.</summary>
public class LevelMakerTests
{
    /// <summary>
    /// The description is looked up from the repository root, found by starting at the test's
    /// output folder, so the tests read the committed campaign and need no copy beside the
    /// binaries.
    /// </summary>
    private static string CampaignPath => Path.Combine(RepoRoot.Find(AppContext.BaseDirectory), "tools", "Kestrune.LevelMaker", "campaign.json");

    /// <summary>A one-chapter campaign that takes every shape in every turn (13 shapes and 4 turns share no factor).</summary>
    private static Campaign EveryShape(string extraMix = "")
    {
        // With 13 shapes the chapter covers levels 1-52, one level for each pair of shape and
        // turn. A shape added to Shapes.All lengthens the range by itself, but a count that shares
        // a factor with 4 would make pairs repeat before the end.
        var c = new Campaign();
        c.chapters.Add(new ChapterPlan
        {
            chapter = 1, levels = $"1-{Shapes.All.Count * 4}", backdrop = "Backdrop_Moss", shapes = Shapes.All.Keys.ToList(),
            colors = new float[] { 3, 5 }, waves = new float[] { 3, 6 },
        });
        // The guard matters because splitting an empty string still yields one empty entry, which
        // would put a special with no name into the mix.
        if (extraMix.Length > 0)
            foreach (var k in extraMix.Split(',')) c.chapters[0].mix[k] = new float[] { 1, 3 };
        return c;
    }

    [Fact]
    public void Every_shape_in_every_turn_makes_a_level_that_lints_clean()
    {
        // Six specials are mixed in at once, so the linter judges the shapes with specials on the
        // chain and not just plain balls.
        var c = EveryShape("hidden,black,creature,ice,shield,changing");
        int count = Shapes.All.Count * 4;
        var faults = new List<string>();
        // Collects one text key per level from its path points, coordinates joined by commas and
        // points by semicolons. Two levels share a key exactly when their printed points are the
        // same in the same order.
        var seen = new HashSet<string>();
        for (int level = 1; level <= count; level++)
        {
            string text = LevelFactory.Make(c, level);
            faults.AddRange(LevelLinter.LintText(text, LevelFactory.NameOf(level)).Select(f => f.ToString()));
            var a = LevelLoader.Parse(text, LevelFactory.NameOf(level));
            seen.Add(string.Join(";", a.pathPoints.Select(p => string.Join(",", p))));
        }
        // Faults are gathered over the whole run and asserted once, so a failure lists the faults
        // of every level and not just those of the first bad one.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // no two of them lie the same way
        Assert.Equal(count, seen.Count);
    }

    [Fact]
    public void The_maker_gives_the_same_file_every_time()
    {
        // Both calls share one Campaign object, so this also fails if making a level changes the
        // plan in a way that alters the next result.
        var c = EveryShape("ice");
        for (int level = 1; level <= 8; level++)
            Assert.Equal(LevelFactory.Make(c, level), LevelFactory.Make(c, level));
    }

    [Fact]
    public void The_committed_levels_are_what_the_campaign_description_makes()
    {
        // The override is static and outlives the test that set it. Without this reset the
        // comparison could run against some other folder.
        LevelLoader.FolderOverride = null;
        var campaign = Campaign.Load(CampaignPath);
        var stale = new List<int>();
        for (int level = 1; level <= 200; level++)
        {
            // Levels the campaign keeps are not made from the description, so their files may
            // differ from what the maker would write.
            if (campaign.Keeps(level)) continue;
            string path = Path.Combine(LevelLoader.Folder, LevelFactory.NameOf(level));
            // The existence test comes first so that an absent file counts as stale and does not
            // throw. The comparison is of the exact text, so a changed line ending or number
            // format also makes a level stale.
            if (!File.Exists(path) || File.ReadAllText(path) != LevelFactory.Make(campaign, level)) stale.Add(level);
        }
        // Lists all stale level numbers together, which shows whether one entry or the whole maker
        // has changed.
        Assert.True(stale.Count == 0, "run the level maker: these files differ from the description: " + string.Join(", ", stale));
    }

    [Fact]
    public void Each_chapter_climbs_and_new_specials_come_alone_first()
    {
        // Load below reads the level files, so the static folder override has to be cleared here
        // as well.
        LevelLoader.FolderOverride = null;
        var campaign = Campaign.Load(CampaignPath);
        // the first level of a special brings no other special with it
        var firsts = new Dictionary<string, int> { ["hidden"] = 11, ["black"] = 16, ["creature"] = 19, ["ice"] = 24, ["shield"] = 28, ["changing"] = 33 };
        // Each listed level must have exactly one special with a share above zero, and it must be
        // the named one. At level 11, hidden at 1 beside ice at 0 passes, while ice at 0.5 fails.
        // Moving a special's first level in the campaign means changing the table above too.
        foreach (var (special, level) in firsts)
        {
            var plan = campaign.PlanOf(level);
            Assert.NotNull(plan.specials);
            Assert.Equal(new[] { special }, plan.specials!.Where(kv => kv.Value > 0).Select(kv => kv.Key).ToArray());
        }
        // two tracks only from the second chapter on, among the made levels
        for (int level = 9; level <= 20; level++)
            if (!campaign.Keeps(level)) Assert.Equal(1, LevelLoader.Load(level).numPaths);
        // the chapters' own runs climb (speed, waves, colours) within and across chapters; what the validator
        // found too hard is only ever eased, never made harder
        ChapterPlan? before = null;
        foreach (var ch in campaign.chapters)
        {
            // Compares the first and last value of each run, so a dip in the middle of a longer
            // list goes unnoticed here. Equal ends pass, since a chapter may hold a figure steady.
            Assert.True(ch.speed[0] <= ch.speed[^1] && ch.waves[0] <= ch.waves[^1] && ch.colors[0] <= ch.colors[^1], $"chapter {ch.chapter} gets easier");
            if (before != null)
                Assert.True(before.speed[0] <= ch.speed[0] && before.waves[0] <= ch.waves[0] && before.colors[0] <= ch.colors[0], $"chapter {ch.chapter} starts easier than chapter {before.chapter}");
            // Chapters are compared by their starting values, in list order. A chapter may
            // therefore begin below the end of the one before it, which leaves room for a
            // breather.
            before = ch;
        }
        // An entry without a tune counts as 0, meaning unchanged.
        Assert.All(campaign.levels, e => Assert.True((e.speedTune ?? 0) <= 0 && (e.ballsTune ?? 0) <= 0, $"levels {e.levels} are tuned harder"));
        // The neutral value differs by figure: a shape's speed tune is neutral at 0, but its balls
        // and waves are neutral at 1. A shape with speed -0.02, balls 0.9 and waves 1 passes.
        Assert.All(campaign.shapeTune, kv => Assert.True(kv.Value.speed <= 0 && kv.Value.balls <= 1 && kv.Value.waves <= 1, $"shape {kv.Key} is tuned harder"));
    }

    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]
    public void Marks_asked_for_are_found_by_the_linters_rules_or_refused_for_want_of_room(int round, int hold, bool bar)
    {
        // Goes through all shapes and turns with the same request for marks. A level either
        // carries exactly the marks asked for and is linted, or is refused with a known message;
        // the number that succeed is checked at the end.
        var c = EveryShape("hidden");
        int count = Shapes.All.Count * 4, made = 0;
        var faults = new List<string>();
        for (int level = 1; level <= count; level++)
        {
            // The entry's level range is text, so the number is written with the invariant culture
            // to keep it independent of the machine's settings.
            var entry = new LevelPlan { levels = level.ToString(System.Globalization.CultureInfo.InvariantCulture), marks = new MarkPlan { round = round, hold = hold, bar = bar } };
            // The campaign is shared by the whole loop, so the entry goes in for one level and is
            // taken out again at the end of the pass, after a refusal too. Left in place, the
            // entries would pile up.
            c.levels.Add(entry);
            try
            {
                string text = LevelFactory.Make(c, level);
                var marks = LevelLoader.Parse(text, LevelFactory.NameOf(level)).cannonMarks;
                Assert.Equal(round, marks.Count(m => m.kind == CannonMarkKind.Round));
                Assert.Equal(hold, marks.Count(m => m.kind == CannonMarkKind.Hold));
                Assert.Equal(bar ? 1 : 0, marks.Count(m => m.kind == CannonMarkKind.Bar));
                faults.AddRange(LevelLinter.LintText(text, LevelFactory.NameOf(level)).Select(f => f.ToString()));
                // Counted after the assertions, so the total holds levels whose marks were found
                // as asked and not those that were refused.
                made++;
            }
            catch (InvalidOperationException ex)
            {
                // A refusal is accepted for these two reasons alone. Any other
                // InvalidOperationException text fails the test, and failed assertions are of
                // another exception type, so the catch does not swallow them.
                Assert.Matches("leaves no room|need a turning cannon", ex.Message);
            }
            c.levels.Remove(entry);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // room is found on a good share of the shapes (bars need a long free row)
        Assert.True(made >= count / (bar ? 4 : 2), $"marks found on only {made} of {count} levels");
    }

    [Fact]
    public void Marks_at_given_spots_are_written_as_given()
    {
        // The level is searched for and not fixed, so reordering the shapes does not break the
        // test. First takes the lowest level whose made file loads with a Rotate cannon, and
        // throws if there is none.
        var c = EveryShape();
        // level 3 of this campaign turns its cannon (a "loop" with the cannon in the middle, say): whatever it is, the spots stand
        int level = Enumerable.Range(1, Shapes.All.Count * 4).First(n =>
            LevelLoader.Parse(LevelFactory.Make(c, n), "x.json").shooterType == Kestrune.Play.BallShooter.Type.Rotate);
        c.levels.Add(new LevelPlan
        {
            levels = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            marks = new MarkPlan
            {
                at = new()
                {
                    new MarkSpot { kind = "Hold", position = new[] { -5.1f, -2.1f } },
                    new MarkSpot { kind = "Bar", position = new[] { 2f, -2.2f }, width = 3f, leftPost = 1f, rightPost = 3f },
                },
            },
        });
        var marks = LevelLoader.Parse(LevelFactory.Make(c, level), "x.json").cannonMarks;
        // Two marks and no more: given spots are not topped up with marks the maker places itself.
        // They must also come back in the order they were given, as the index checks below rely on
        // it.
        Assert.Equal(2, marks.Count);
        Assert.Equal(CannonMarkKind.Hold, marks[0].kind);
        // The two given coordinates are compared without tolerance, so the maker has to write
        // floats in a form that parses back to the same value. The third coordinate is filled in
        // as 0.
        Assert.Equal(new System.Numerics.Vector3(-5.1f, -2.1f, 0f), marks[0].position);
        Assert.Equal((CannonMarkKind.Bar, 3f, 1f, 3f), (marks[1].kind, marks[1].width, marks[1].leftPost, marks[1].rightPost));
    }

    /// <summary>
    /// The rows cover a count together with given spots, a marks object that asks for nothing, an
    /// unknown kind, and a position with one coordinate instead of two.
    /// </summary>
    [Theory]
    [InlineData("""{"levels": "3", "marks": {"round": 1, "at": [{"kind": "Round", "position": [1, 1]}]}}""", "choose one")]
    [InlineData("""{"levels": "3", "marks": {}}""", "ask for no marks")]
    [InlineData("""{"levels": "3", "marks": {"at": [{"kind": "Square", "position": [1, 1]}]}}""", "'Square'")]
    [InlineData("""{"levels": "3", "marks": {"at": [{"kind": "Round", "position": [1]}]}}""", "Round, Hold or Bar at [x, y]")]
    public void A_marks_entry_that_cannot_be_made_is_refused_with_its_place(string entry, string words)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestrune-maker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "campaign.json");
            // The chapter around the entry uses the known shape loop, as the tests above expect to
            // load, so the refusal comes from the marks entry. It has to happen while loading,
            // before any level is made.
            File.WriteAllText(file, """{"chapters": [{"chapter": 1, "levels": "1-20", "backdrop": "Backdrop_Moss", "shapes": ["loop"]}], "levels": [""" + entry + "]}");
            var ex = Assert.Throws<InvalidDataException>(() => Campaign.Load(file));
            // The message must name the entry's level range as well as the fault, so that the bad
            // line can be found in a long campaign file.
            Assert.Contains("levels 3", ex.Message, StringComparison.Ordinal);
            Assert.Contains(words, ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_unknown_shape_or_special_in_the_description_is_refused_with_its_place()
    {
        // The random folder name keeps parallel runs from writing to the same campaign.json.
        string dir = Path.Combine(Path.GetTempPath(), "kestrune-maker-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "campaign.json");
            File.WriteAllText(file, """{"chapters": [{"chapter": 1, "levels": "1-20", "backdrop": "Backdrop_Moss", "shapes": ["corkscrew"]}]}""");
            var ex = Assert.Throws<InvalidDataException>(() => Campaign.Load(file));
            Assert.Contains("corkscrew", ex.Message, StringComparison.Ordinal);
            // Overwrites the same file. The shape is now a known one, so the unknown special is
            // left as the reason for refusal.
            File.WriteAllText(file, """{"chapters": [{"chapter": 1, "levels": "1-20", "backdrop": "Backdrop_Moss", "shapes": ["loop"]}], "levels": [{"levels": "3-4", "specials": {"glue": 1}}]}""");
            ex = Assert.Throws<InvalidDataException>(() => Campaign.Load(file));
            // The range is expected as written, "3-4", not as separate level numbers.
            Assert.Contains("3-4", ex.Message, StringComparison.Ordinal);
            Assert.Contains("glue", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
