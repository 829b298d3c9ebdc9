/*
 * Plays one level with one seed in a headless world driven by the autoplayer, and reduces the
 * outcome to a PlayResult. One points the level loader at the folder, boots the world, gives the
 * bots a person's pace if asked, and runs until the level completes, an exception is recorded or
 * the time is up. It then gathers the figures from the game's static instances and from the bots
 * in the world. Since the loader's folder and those instances are static, let one play end before
 * starting the next in the same process.
 */
using System.Text.Json;
using Kestrune.Chain;
using Kestrune.Content;
using Kestrune.Content.UI;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.LevelValidator;

/// <summary>What one headless play of one level with one seed came to.</summary>
public sealed record PlayResult(
    int level, int seed, string result, int stars, int score, int target,
    double gameSeconds, int ballsInHole, int offersShown, int continuesBought, int shots, int bossesBeaten, string? error,
    float speed = 0f, int bossHits = 0, int bossShots = 0, string profile = Play.Skilled, int wastedShots = 0)
{
    /// <summary>Won without buying a second chance.</summary>
    public bool CleanWin => result == "won" && continuesBought == 0;
}

/// <summary>Plays one level in this process with the autoplayer, until it ends or the time runs out.</summary>
public static class Play
{
    /// <summary>The autoplayer's styles: the skilled bot (fast, sure aim) and the person-paced one (a casual player's pace and aim).</summary>
    public const string Skilled = "skilled", Person = "person";

    public static readonly string[] Profiles = { Skilled, Person };

    /// <summary>
    /// The person's pace with some figures changed, from "name=value,name=value" (the fields of <see cref="PersonPace"/>),
    /// to try other paces; null or empty gives the standard one.
    /// </summary>
    public static PersonPace Pace(string? changes)
    {
        var pace = new PersonPace();
        if (string.IsNullOrWhiteSpace(changes)) return pace;
        foreach (var part in changes.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=', 2, StringSplitOptions.TrimEntries);
            // GetField sees public fields only and is case-sensitive; an unknown name gives null
            // and is refused below. A part without "=" still has kv[0], so this lookup can come
            // before the length check.
            var field = typeof(PersonPace).GetField(kv[0]);
            if (kv.Length != 2 || field == null || field.FieldType != typeof(float)
                || !float.TryParse(kv[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v))
                throw new ArgumentException($"'{part}' is not a pace figure: use name=value with one of {string.Join(", ", typeof(PersonPace).GetFields().Select(f => f.Name))}.");
            field.SetValue(pace, v);
        }
        return pace;
    }

    public static PlayResult One(int level, int seed, float seconds, string levelsDir, string profile = Skilled, string? pace = null)
    {
        // Checked before the try, so a wrong profile reaches the caller as an exception and not as
        // an "error" result.
        if (!Profiles.Contains(profile)) throw new ArgumentException($"Unknown profile '{profile}': use {string.Join(" or ", Profiles)}.");
        LevelLoader.FolderOverride = levelsDir;
        // These two live outside the try so that an error result still carries what was read
        // before the failure; they stay 0 when the level does not load.
        int target = 0;
        float speed = 0f;
        try
        {
            var record = LevelLoader.Load(level);
            target = record.score;
            speed = record.speed;
            ShopObjects.InstallDesktopTestServices();
            var world = GameBoot.CreateWorld(new BootOptions(seed, GameBoot.PlayScene, level, Autoplay: true));
            if (profile == Person)
            {
                // The bots can be found only once the world is built, and need their pace before
                // the runner starts, or the opening would be played in their default style.
                var players = new List<AutoPlayer>();
                world.FindObjectsOfType(players);
                // Pace is parsed afresh for each bot, so each gets its own object. A bad pace text
                // throws ArgumentException, which the catch below does not list, so it reaches the
                // caller.
                foreach (var bot in players) bot.PlayLikeAPerson(seed, Pace(pace));
            }
            var runner = new HeadlessRunner(world);
            runner.Until(() => world.Exceptions.Count > 0
                               || (MainController.instance is { } m && m.status == MainController.Status.Completed), seconds);
            var main = MainController.instance;
            var stats = main?.stats ?? PlayStats.Current;
            // A recorded exception outranks the outcome: a level that was won but raised one is an
            // "error". Without exceptions, a controller that has not completed when time runs out
            // gives "unfinished".
            string result = world.Exceptions.Count > 0 ? "error"
                : main == null ? "error"
                : main.status == MainController.Status.Completed ? (main.isWin ? "won" : "lost") : "unfinished";
            int bought = 0;
            var answers = new List<AutoPlayerDialogs>();
            world.FindObjectsOfType(answers);
            foreach (var d in answers) bought += d.continuesBought;
            var bots = new List<AutoPlayer>();
            world.FindObjectsOfType(bots);
            int bossShots = bots.Sum(b => b.bossShots);
            // A missing progress or score reads as 0, and only the first recorded exception is
            // reported.
            return new PlayResult(level, seed, result, main?.progress?.GetReachedTarget() ?? 0, ScoreNumber.instance?.Number ?? 0, target,
                Math.Round(world.timeAsDouble, 1), stats.ballsInHole, stats.offersShown, bought, stats.shots, stats.bossesBeaten,
                world.Exceptions.Count > 0 ? world.Exceptions[0].GetType().Name + ": " + world.Exceptions[0].Message : null,
                speed, stats.bossHits, bossShots, profile, bots.Sum(b => b.wastedShots));
        }
        catch (Exception ex) when (ex is LevelFormatException or InvalidOperationException or IOException)
        {
            return new PlayResult(level, seed, "error", 0, 0, target, 0, 0, 0, 0, 0, 0, ex.Message, speed, profile: profile);
        }
    }

    /// <summary>
    /// CleanWin is written too, but has no setter, so reading the line back works it out again from
    /// result and continuesBought.
    /// </summary>
    public static string ToJson(PlayResult r) => JsonSerializer.Serialize(r);

    /// <summary>
    /// The JSON text "null" gives null, while malformed text throws JsonException.
    /// </summary>
    public static PlayResult? FromJson(string line) => JsonSerializer.Deserialize<PlayResult>(line);
}
