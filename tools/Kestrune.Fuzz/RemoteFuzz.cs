/*
 * Builds random JSON texts for the configuration, the promotion list and the server settings,
 * spoils some of them, and applies one of each per case to see whether anything throws or memory
 * grows. The generators stack up: ValueFor picks a value to suit a key, ObjectOf gathers such
 * pairs into an object, and Text turns the object into the final string. Run keeps one world and
 * its two controllers alive from case to case, so state left by one case is there for the next,
 * and Restart replaces them after a crash. Baseline applies the smallest files before each memory
 * reading.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Kestrune.Meta.Remote;
using Kestrune.Platform;
using Kestrune.Platform.Http;
using Kestrune.Platform.Storage;

namespace Kestrune.Fuzz;

/// <summary>
/// Generated remote configurations ("config.txt"), promotion lists ("promote.txt") and content-server settings
/// (remote.json), applied as the game applies them: the configuration and the promotions through their controllers
/// in a running world (pictures are asked of a network that is not there), the settings through their reader.
/// </summary>
public static class RemoteFuzz
{
    /// <summary>
    /// Stands in for the network: each request fails at once with a finished task, so no case waits
    /// and nothing leaves the process.
    /// </summary>
    private sealed class Offline : IHttpService
    {
        /// <summary>
        /// Raised with Interlocked so that requests from several threads would all be counted; Run
        /// prints it as the pictures asked for.
        /// </summary>
        public int asked;

        public Task<HttpFetchResult> GetAsync(string url, HttpLimits limits, CancellationToken cancellationToken = default)
        {
            Interlocked.Increment(ref asked);
            return Task.FromResult(HttpFetchResult.Fail(HttpFailure.Network, "offline (fuzzing)"));
        }
    }

    /// <summary>
    /// Wraps a plain value as a JSON node so that generators of different types can be mixed. A
    /// node passes through as it is, and a type with no case of its own becomes its text.
    /// </summary>
    private static JsonNode? V(object? o) => o switch
    {
        null => null,
        JsonNode n => n,
        string s => JsonValue.Create(s),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        double d => JsonValue.Create(d),
        bool b => JsonValue.Create(b),
        _ => JsonValue.Create(o.ToString()),
    };

    /// <summary>Any JSON value: numbers of every size, texts (long, odd, addresses), true/false/null, small arrays and objects.</summary>
    private static readonly Gen<JsonNode?> Any = Gen.Frequency(
        (3, Gen.Int.Select(i => V(i))),
        (1, Gen.OneOf<object>(int.MaxValue, int.MinValue, 0, -1, long.MaxValue, 1e30, -1e300, 0.5).Select(V)),
        (3, Gen.String[0, 40].Select(s => V(s))),
        (1, Gen.OneOf("http://example.invalid/a.png", "https://example.invalid/" + new string('x', 3000), "file:///etc/passwd", "javascript:alert(1)",
                "ftp://x/y.png", "", " ", "../../../../tmp/x", "http://[::1]:99999/", "https://exa mple.com/").Select(s => V(s))),
        (1, Gen.Char.Array[5000, 40_000].Select(c => V(new string(c)))),
        (1, Gen.Bool.Select(b => V(b))),
        (1, Gen.Const<JsonNode?>(() => null)),
        (1, Gen.Int.Array[0, 5].Select(a => (JsonNode?)new JsonArray(a.Select(i => V(i)).ToArray()))),
        (1, Gen.Const<JsonNode?>(() => new JsonObject { ["nested"] = new JsonObject { ["deeper"] = 1 } })));

    /// <summary>
    /// In ValueFor, adUnits has no case of its own and gets a short text, so a proper object of ad
    /// keys comes only from the nesting step in Config.
    /// </summary>
    private static readonly string[] ConfigKeys = { "adUnits", "adPeriod", "rewardedVideoPeriod", "rewardedVideoAmount", "androidPackageID", "iosAppID", "macAppID", "facebookPageID", "unknownKey" };
    private static readonly string[] AdKeys = { "androidBanner", "androidInterstitial", "androidRewarded", "iosBanner", "iosInterstitial", "iosRewarded" };
    private static readonly string[] PromoteKeys = { "type", "package", "featureUrl", "featureWidth", "featureHeight", "message", "rewardType", "rewardValue", "rewardMessage", "other" };
    private static readonly string[] SettingsKeys = { "rootUrl", "versionAPI", "maxTextBytes", "maxPictureBytes", "maxPictureSide", "maxRedirects", "timeoutSeconds", "storePageFormat", "extra" };

    private static readonly Gen<JsonNode?> Url = Gen.Frequency(
        (3, Gen.Int[0, 50].Select(i => V($"https://cdn.example.invalid/promo/{i}.png"))),
        (1, Gen.OneOf("", "not an address", "http://", "file:///etc/hosts", "https://example.invalid/" + new string('a', 5000)).Select(t => V(t))));

    /// <summary>A value of the kind the key holds in a good file (most of the time), else anything.</summary>
    private static Gen<JsonNode?> ValueFor(string key)
    {
        // Good and bad values are weighted within each kind: whole numbers are drawn from -5 to
        // 5000 four times in five, and are an extreme of the int range otherwise.
        Gen<JsonNode?> typed = key switch
        {
            "adPeriod" or "rewardedVideoPeriod" or "rewardedVideoAmount" or "featureWidth" or "featureHeight" or "rewardValue" or "maxRedirects" =>
                Gen.Frequency((4, Gen.Int[-5, 5000].Select(i => V(i))), (1, Gen.OneOf(int.MaxValue, int.MinValue).Select(i => V(i)))),
            "maxTextBytes" or "maxPictureBytes" or "maxPictureSide" => Gen.Long[-10, 100_000_000].Select(l => V(l)),
            "timeoutSeconds" => Gen.Double[-5, 1000].Select(d => V(d)),
            "type" => Gen.Frequency((6, Gen.OneOf<object>("QuitDialog", "PopupDialog", 0, 1).Select(V)), (1, Gen.OneOf<object>(2, 99, -1, "quit", "Banner").Select(V))),
            "rewardType" => Gen.Frequency((6, Gen.OneOf<object>("Currency", "None", 0, 2).Select(V)), (1, Gen.OneOf<object>(1, 7, "currency").Select(V))),
            "featureUrl" or "rootUrl" => Url,
            "storePageFormat" => Gen.OneOf("https://store.example.invalid/app/{0}", "no placeholder", "{0}", "{1}").Select(t => V(t)),
            "unknownKey" or "other" or "extra" => Any,
            _ => Gen.String[0, 60].Select(t => V(t)),
        };
        // About one value in 41 ignores the key's kind. In an object of nine values that is a
        // chance of roughly one in five that at least one is of an arbitrary kind, so most objects
        // stay good enough to get past the first checks.
        return Gen.Frequency((40, typed), (1, Any));
    }

    /// <summary>
    /// Draws from none to two more pairs than there are keys, with repeats allowed: the six ad keys
    /// give 0 to 8 pairs. Some keys are therefore missing, and the later of two pairs with the same
    /// key wins.
    /// </summary>
    private static Gen<JsonObject> ObjectOf(string[] keys) =>
        Gen.Int[0, keys.Length - 1].SelectMany(k => ValueFor(keys[k]).Select(v => (k, v))).Array[0, keys.Length + 2]
            .Select(pairs =>
            {
                var o = new JsonObject();
                // A JSON node can have only one parent, and attaching it a second time throws, so
                // a copy goes in. A null value still writes the key, with a JSON null, which
                // differs from leaving the key out.
                foreach (var (k, v) in pairs) o[keys[k]] = v?.DeepClone();
                return o;
            });

    /// <summary>
    /// Half of the configurations get the nested ad object, which replaces any adUnits value drawn
    /// before.
    /// </summary>
    private static readonly Gen<JsonObject> Config = Gen.Select(ObjectOf(ConfigKeys), ObjectOf(AdKeys), Gen.Bool, (c, ads, nest) =>
    {
        if (nest) c["adUnits"] = ads;
        return c;
    });

    /// <summary>
    /// One list in seven is very long, 500 to 3,000 entries, to try size as well as content; the
    /// others hold at most twelve.
    /// </summary>
    private static readonly Gen<JsonObject> PromoteList = Gen.Frequency((6, ObjectOf(PromoteKeys).Array[0, 12]), (1, ObjectOf(PromoteKeys).Array[500, 3000]))
        .Select(items => new JsonObject { ["promotes"] = new JsonArray(items.Select(i => (JsonNode?)i).ToArray()) });

    /// <summary>The text of a case: the object as JSON, sometimes spoilt (cut, not JSON at all, nested without end).</summary>
    private static Gen<string> Text(Gen<JsonObject> obj) => Gen.Select(obj, Gen.Int[0, 9], Gen.Int[0, int.MaxValue], (o, spoil, at) =>
    {
        // Values 5 to 9 leave the text alone, so half the cases are unspoilt. The cut can fall
        // anywhere from 0 to the full length: for a text of 2 characters, 4 % 3 keeps 1 and 5 % 3
        // keeps both. The comment is put after each colon, also those inside text values such as
        // addresses.
        string s = o.ToJsonString();
        return spoil switch
        {
            0 => s[..(at % (s.Length + 1))],
            1 => new string('[', 10_000),
            2 => "null",
            3 => "[" + s + "]",
            4 => s.Replace(":", ": /* */", StringComparison.Ordinal),
            _ => s,
        };
    });

    public static int Run(Options o)
    {
        Log.Quiet = true;
        var clock = Stopwatch.StartNew();
        var data = Directory.CreateTempSubdirectory("kestrune-fuzz-remote-");
        // The data folder, the offline network and the in-memory preferences are in place before
        // the world and its controllers are made, so that these start with them and not with the
        // user's own.
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, data.FullName);
        var offline = new Offline();
        Services.Http = offline;
        PlayerPrefs.Storage = new MemoryPreferenceStorage();
        var world = new World(1).MakeCurrent();
        var go = world.CreateObject("ContentServer");
        var config = go.AddComponent<ConfigController>();
        var promotions = go.AddComponent<PromoteController>();
        var runner = new HeadlessRunner(world);
        runner.Frames(2);

        var configs = Text(Config);
        var lists = Text(PromoteList);
        var settings = Text(ObjectOf(SettingsKeys));
        int overCap = 0, configCases = 0, configTaken = 0, listCases = 0, listsTaken = 0, promotionsSeen = 0, settingsCases = 0, settingsTaken = 0, crashed = 0;
        double memoryStart = 0, memoryPeak = 0, slowest = 0;
        var one = Stopwatch.StartNew();
        for (int i = o.First; i < o.First + o.Count; i++)
        {
            // One generator feeds all three texts in turn, so changing what the first draws
            // changes the other two for the same seed and case. The 2 sets these cases apart from
            // the level cases, which pass 1.
            var pcg = new PCG(2, (ulong)o.Seed * 1_000_003UL + (ulong)i);
            string c = configs.Generate(pcg, null, out _), p = lists.Generate(pcg, null, out _), s = settings.Generate(pcg, null, out _);
            one.Restart();
            try
            {
                // a fetched file larger than the size cap never arrives (the fetch refuses it)
                var before = config.config;
                configCases++;
                // The cap is in bytes, so the UTF-8 length is measured and not the number of
                // characters. Texts over it are counted and not applied, for configurations and
                // lists alike.
                if (Encoding.UTF8.GetByteCount(c) > RemoteSettings.DefaultMaxTextBytes) overCap++;
                else config.ApplyConfig(c);
                // A configuration counts as taken when the controller holds a different object
                // than before; one over the cap therefore shows up among those that kept the
                // previous one.
                if (!ReferenceEquals(before, config.config)) configTaken++;

                listCases++;
                if (Encoding.UTF8.GetByteCount(p) > RemoteSettings.DefaultMaxTextBytes) overCap++;
                else promotions.ApplyPromotion(p);
                if (promotions.promotes != null)
                {
                    listsTaken++;
                    promotionsSeen += promotions.promotes.Count;
                }
                runner.Frames(1);
                promotions.CheckRewards();
                // The results are dropped: the lookups are made only to see whether they throw
                // with the promotions now held.
                foreach (var type in Enum.GetValues<PromoteType>()) _ = PromoteController.GetPromote(type);

                settingsCases++;
                try
                {
                    RemoteSettings.FromJson(s);
                    // Reached only when the reader returns. The two exception types caught below
                    // count as a refusal; any other goes to the outer catch as a crash.
                    settingsTaken++;
                }
                catch (Exception ex) when (ex is System.Text.Json.JsonException or ArgumentException)
                {
                    // refused with a reason: what the reader promises for a file it cannot use
                }
                // Exceptions the world recorded while running frames do not surface by themselves,
                // so the first is thrown here to be reported like any other.
                if (world.Exceptions.Count > 0) throw world.Exceptions[0];
            }
            catch (Exception ex)
            {
                crashed++;
                Console.WriteLine($"case {i} (seed {o.Seed}) crashed: {ex.GetType().Name}: {ex.Message}");
                if (o.Keep != null)
                {
                    Directory.CreateDirectory(o.Keep);
                    File.WriteAllText(Path.Combine(o.Keep, $"remote-seed{o.Seed}-case{i}.txt"), c + "\n----\n" + p + "\n----\n" + s, Encoding.UTF8);
                }
                // Ends the run at the 21st crash, so that a fault common to many cases does not
                // flood the output. The final report then shows fewer cases than were asked for.
                if (crashed > 20) break;
                // A new world comes with its own exception list; with the old one, the check above
                // would report the same exception again in the next case.
                world = Restart(ref config, ref promotions, ref runner);
            }
            slowest = Math.Max(slowest, one.Elapsed.TotalSeconds);
            // Taken after the first 51 cases, or after the last one in a shorter run: ten cases
            // starting at 0 give the reading at case 9.
            if (i == o.First + Math.Min(50, o.Count - 1)) memoryStart = Baseline(config, promotions, runner);
            if (i % 500 == 0) memoryPeak = Math.Max(memoryPeak, Baseline(config, promotions, runner));
        }
        double memoryEnd = Baseline(config, promotions, runner);
        world.Shutdown();
        try { data.Delete(true); } catch (IOException) { }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"remote {o.Count}: configurations {configCases} (taken {configTaken}, kept the previous one {configCases - configTaken}), " +
            $"promotion lists {listCases} (taken {listsTaken}, {promotionsSeen} promotions; {offline.asked} pictures asked for), settings files {settingsCases} (usable {settingsTaken}); " +
            $"over the fetch size cap {overCap}; crashed {crashed}; slowest case {slowest:0.00} s; managed memory {memoryStart:0.0} MB after warming up, {memoryEnd:0.0} MB at the end, peak {Math.Max(memoryPeak, memoryEnd):0.0} MB; {clock.Elapsed.TotalSeconds:0} s"));
        // Refused settings and configurations that were not taken are normal results; only crashes
        // make the exit code 1.
        return crashed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Replaces the caller's controllers and runner through the ref parameters, so none of them
    /// still points into the world that was shut down. The offline network and the preferences
    /// stay, so the count of pictures runs on.
    /// </summary>
    private static World Restart(ref ConfigController config, ref PromoteController promotions, ref HeadlessRunner runner)
    {
        runner.World.Shutdown();
        var world = new World(1).MakeCurrent();
        var go = world.CreateObject("ContentServer");
        config = go.AddComponent<ConfigController>();
        promotions = go.AddComponent<PromoteController>();
        runner = new HeadlessRunner(world);
        runner.Frames(2);
        return world;
    }

    /// <summary>Memory with the smallest files in use, so that what is measured is what stays behind, not the last case.</summary>
    private static double Baseline(ConfigController config, PromoteController promotions, HeadlessRunner runner)
    {
        config.ApplyConfig("{}");
        promotions.ApplyPromotion("{\"promotes\": []}");
        runner.Frames(2);
        return ManagedMb();
    }

    private static double ManagedMb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true) / (1024.0 * 1024.0);
    }
}
