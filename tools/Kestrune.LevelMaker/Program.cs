/*
 * Reads the command from the first argument, takes its folders from options or the repository
 * root, and ends with an exit code: 0 for a good result, 1 for findings, differences or a caught
 * failure, 2 for an unknown command. The make and check commands share one loop that builds each
 * level's text in memory and compares it with the file on disk. Only make writes, and its exit
 * code is that of the lint it runs afterwards.
 */
using Kestrune.Chain;
using Kestrune.LevelKit;

// The level maker: writes content/levels/Level_N.json from the campaign description, and lints level files.
//   make  [--campaign FILE] [--out DIR] [--levels 9-20]   write the levels the description makes (not the kept ones)
//   check [--campaign FILE] [--out DIR]                   say which files differ from what the description makes
//   lint  [--dir DIR]                                     lint every level file of a folder
//   bosses [--dir DIR] [--write FILE]                     the bosses and boss mechanics of every level (a table)

string command = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "make";
string? Opt(string name)
{
    // IndexOf finds the first match, so a repeated option keeps its first value. A name in last
    // place has no value after it and counts as not given.
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

string root = RepoRoot.Find();
// Either name works with any command; --out wins when both are given.
string levelsDir = Opt("--out") ?? Opt("--dir") ?? Path.Combine(root, "content", "levels");
string campaignPath = Opt("--campaign") ?? Path.Combine(root, "tools", "Kestrune.LevelMaker", "campaign.json");

try
{
    switch (command)
    {
        case "lint":
            return Lint(levelsDir);
        case "bosses":
        {
            var rows = BossAudit.Read(levelsDir);
            string table = BossAudit.Markdown(rows);
            if (Opt("--write") is string file)
            {
                File.WriteAllText(file, "# Bosses over the campaign\n\nWritten by `dotnet run --project tools/Kestrune.LevelMaker -c Release -- bosses --write "
                    + "docs/validation/bosses.md` from the level files (and the board hazards the game puts up by level number).\n\n" + table);
                Console.WriteLine($"{rows.Count} boss levels written to {file}.");
            }
            else Console.Write(table);
            // The table is out by now, so a failing exit code still leaves it to read.
            return BossAudit.Missing(rows).Count == 0 ? 0 : 1;
        }
        case "make":
        case "check":
        {
            var campaign = Campaign.Load(campaignPath);
            var only = Opt("--levels");
            bool write = command == "make";
            int made = 0, same = 0, differ = 0;
            // The lint after make lists this folder, and listing a missing folder throws, so it
            // must exist even when no level is written.
            Directory.CreateDirectory(levelsDir);
            for (int level = 1; level <= 200; level++)
            {
                // Kept levels are skipped even when --levels names them, so they are neither
                // compared, written nor counted.
                if (campaign.Keeps(level) || (only != null && !Ranges.Contains(only, level))) continue;
                string text = LevelFactory.Make(campaign, level);
                string path = Path.Combine(levelsDir, LevelFactory.NameOf(level));
                // The comparison is exact: a change in spacing or line ends alone makes a file
                // differ.
                bool unchanged = File.Exists(path) && File.ReadAllText(path) == text;
                if (unchanged) { same++; continue; }
                if (write)
                {
                    File.WriteAllText(path, text);
                    made++;
                }
                else
                {
                    Console.WriteLine($"{LevelFactory.NameOf(level)} differs from what the description makes");
                    differ++;
                }
            }
            Console.WriteLine(write ? $"{made} level files written, {same} unchanged." : $"{differ} files differ, {same} match.");
            // The check command stops here; make goes on to lint the whole folder, including
            // levels that --levels left out.
            if (!write) return differ == 0 ? 0 : 1;
            return Lint(levelsDir);
        }
        default:
            Console.Error.WriteLine($"Unknown command '{command}'. Commands: make, check, lint, bosses.");
            return 2;
    }
}
catch (Exception ex) when (ex is InvalidDataException or IOException or InvalidOperationException or ArgumentException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}

static int Lint(string dir)
{
    var findings = LevelLinter.LintFolder(dir);
    foreach (var f in findings) Console.WriteLine(f);
    // The linter returns only findings, so the total has to come from listing the folder.
    int files = Directory.EnumerateFiles(dir, LevelLoader.FilePrefix + "*.json").Count();
    Console.WriteLine(findings.Count == 0 ? $"{files} level files lint clean." : $"{findings.Count} faults in {findings.Select(f => f.File).Distinct().Count()} of {files} files.");
    return findings.Count == 0 ? 0 : 1;
}
