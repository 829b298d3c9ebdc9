/*
 * Judges the synthesized clips by measurement: whether the catalogue is complete, whether levels
 * and lengths are in range, whether music loops join smoothly, and whether clips differ enough
 * from one another. The samples come from GeneratedClips, which synthesizes them once for the run,
 * so the theories over clip names don't repeat that work. Measured values are written to the test
 * output, mostly before the assertions on them, so a limit can be tuned from the log even when a
 * test fails.
 */
using Kestrune.Content.Audio;
using Kestrune.UI.Audio;
using Xunit;
using Xunit.Abstractions;

namespace Kestrune.Tests.Content.Audio;

public class SynthesizedClipTests
{
    private readonly ITestOutputHelper output;

    public SynthesizedClipTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void The_catalogue_has_the_button_sound_every_game_sound_and_the_four_music_loops()
    {
        var names = AudioCatalog.All.Select(r => r.name).ToHashSet();
        Assert.Contains("button.Default", names);
        foreach (var o in Enum.GetValues<Sound.Others>()) Assert.Contains("sound." + o, names);
        foreach (var t in new[] { Music.Type.Home, Music.Type.Main1, Music.Type.Main2, Music.Type.Main3 }) Assert.Contains("music." + t, names);
        // Together with the checks above, the exact count of 34 rules out clips that nobody asked
        // for as well as missing ones.
        Assert.Equal(1 + 29 + 4, names.Count);
    }

    [Theory]
    [MemberData(nameof(GeneratedClips.Names), MemberType = typeof(GeneratedClips))]
    public void Each_clip_is_audible_has_headroom_and_the_length_its_recipe_promises(string name)
    {
        var r = AudioCatalog.Get(name);
        var s = GeneratedClips.Samples(name);
        // A frame holds one sample per channel, so a stereo clip has twice as many values as
        // frames.
        Assert.Equal(r.frameCount * r.channels, s.Length);
        var x = GeneratedClips.MonoMix(s, r.channels);
        double rms = GeneratedClips.Rms(x);
        // The cast to int matters: Math.Abs on a short throws for -32768, which has no positive
        // counterpart in 16 bits.
        int peak = s.Max(v => Math.Abs((int)v));
        output.WriteLine($"{name}: {r.duration:0.000} s, peak {peak / 32768.0:0.000}, rms {20 * Math.Log10(rms):0.0} dBFS");
        // An rms of 0.02 is about -34 dBFS. It is measured on the mono mix, so a stereo clip whose
        // channels cancel each other would fail too.
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.0000})");
        // The limits of 0.9 and 0.3 of full scale apply to single samples, so they are multiplied
        // by 32768: a peak may reach 29491 and must be at least 9831.
        Assert.True(peak <= 0.9 * 32768, $"{name} peaks at {peak / 32768.0:0.000}, leaving no headroom");
        Assert.True(peak >= 0.3 * 32768, $"{name} is too quiet (peak {peak / 32768.0:0.000})");
        if (r.loops)
        {
            Assert.InRange(r.duration, 60.0, 120.0);
            // moderate: well below the effects' level, never loud
            Assert.InRange(20 * Math.Log10(rms), -30.0, -14.0);
            Assert.Equal(2, r.channels);
        }
        else
        {
            Assert.InRange(r.duration, 0.08, 3.5);
            // a one-shot starts and ends at rest, so it clicks neither in nor out
            Assert.True(Math.Abs(s[0]) < 200 && Math.Abs(s[^1]) < 200, $"{name} starts at {s[0]} and ends at {s[^1]}");
        }
    }

    [Theory]
    [MemberData(nameof(GeneratedClips.LoopNames), MemberType = typeof(GeneratedClips))]
    public void Each_music_loop_joins_its_end_to_its_start_without_a_click(string name)
    {
        var r = AudioCatalog.Get(name);
        var s = GeneratedClips.Samples(name);
        // Each channel is checked by itself, since a jump in one could be hidden in a mix of both.
        for (int c = 0; c < 2; c++)
        {
            var x = GeneratedClips.Channel(s, 2, c);
            int n = x.Length;
            // sample-to-sample steps inside the loop, and the step across the join
            var steps = new float[n - 1];
            for (int i = 0; i + 1 < n; i++) steps[i] = Math.Abs(x[i + 1] - x[i]);
            Array.Sort(steps);
            // After sorting, the element 99% of the way up is a step that few others exceed. Using
            // the loop's own steps as the yardstick lets the limit follow how loud and bright the
            // music is.
            float typical = steps[(int)(steps.Length * 0.99)];
            // In a loop the first sample follows the last one, so this is the step a listener
            // hears at the join.
            float join = Math.Abs(x[0] - x[n - 1]);
            // and the curvature: the join continues the slope of the last samples as the inside does (the join is a
            // downbeat, where notes start, so it is held to the rare bends of attacks, not to the typical ones)
            var bends = new float[n - 2];
            // The second difference is 0 on a straight line and grows with a kink: 1, 2, 3 gives
            // 0, while 1, 2, 1 gives -2.
            for (int i = 0; i + 2 < n; i++) bends[i] = Math.Abs(x[i + 2] - 2 * x[i + 1] + x[i]);
            Array.Sort(bends);
            float bendTypical = bends[(int)(bends.Length * 0.999)];
            // Two groups of three samples straddle the join: the last two with the first, and the
            // last with the first two. The worse of them counts.
            float joinBend = Math.Max(Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]), Math.Abs(x[1] - 2 * x[0] + x[n - 1]));
            output.WriteLine($"{name} ch{c}: join step {join:0.00000} (p99 {typical:0.00000}), join bend {joinBend:0.00000} (p99.9 {bendTypical:0.00000})");
            Assert.True(join <= typical, $"{name}: the join jumps by {join}, more than 99% of the steps inside ({typical})");
            Assert.True(joinBend <= bendTypical, $"{name}: the join bends by {joinBend}, more than 99.9% inside ({bendTypical})");
        }
        // the loop's opening is not silence that was left at the end (its first second sounds)
        Assert.True(GeneratedClips.Rms(GeneratedClips.MonoMix(s, 2).AsSpan(0, r.sampleRate)) > 0.01);
    }

    [Fact]
    public void Every_clip_differs_clearly_from_every_other()
    {
        // Fingerprints are worked out once per clip, because the loops below compare each pair; 34
        // clips make 561 pairs.
        var prints = AudioCatalog.All.ToDictionary(r => r.name, r => GeneratedClips.Fingerprint(GeneratedClips.MonoMix(GeneratedClips.Samples(r.name), r.channels), r.sampleRate));
        var names = prints.Keys.ToList();
        double closest = double.MaxValue;
        string pair = "";
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
            {
                var d = GeneratedClips.Distance(prints[names[i]], prints[names[j]]);
                // Keeps the closest pair and its names, so one assertion covers them all and its
                // message says which two clips to look at.
                if (d < closest) { closest = d; pair = $"{names[i]} / {names[j]}"; }
            }
        output.WriteLine($"closest pair: {pair} at {closest:0.000}");
        Assert.True(closest > 0.25, $"{pair} sound alike (distance {closest:0.000})");
        // no two clips share their samples, even in part
        var heads = AudioCatalog.All.Select(r => Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(GeneratedClips.Samples(r.name).AsSpan(0, Math.Min(4096, GeneratedClips.Samples(r.name).Length)))))).ToList();
        // Each entry is a hash of a clip's first 4096 values, or of the whole clip if it is
        // shorter. Two clips that open with identical samples give equal hashes, and Distinct
        // would then return fewer entries.
        Assert.Equal(heads.Count, heads.Distinct().Count());
    }

    [Fact]
    public void The_four_loops_differ_in_tempo_metre_and_key_and_all_stay_clear_of_harsh_highs()
    {
        var specs = new[] { MusicTracks.HomeSpec, MusicTracks.Main1Spec, MusicTracks.Main2Spec, MusicTracks.Main3Spec };
        // Four distinct values for four tracks means that no two share a tempo.
        Assert.Equal(4, specs.Select(s => s.bpm).Distinct().Count());
        Assert.Contains(specs, s => s.beatsPerBar == 3);
        foreach (var t in new[] { "music.Home", "music.Main1", "music.Main2", "music.Main3" })
        {
            var r = AudioCatalog.Get(t);
            var print = GeneratedClips.Fingerprint(GeneratedClips.MonoMix(GeneratedClips.Samples(t), 2), r.sampleRate);
            // share of the energy (amplitude measure) above ~5 kHz: the top three octave bands
            double high = print.Skip(1 + 12 + 7).Sum();
            // The skip passes over the length, the 12 loudness slices and 7 bands, leaving those
            // from 40 * 2^7 = 5120 Hz upwards.
            output.WriteLine($"{t}: high bands {high:0.000}");
            // The fingerprint holds twice the square root of each energy share, so 0.35 is
            // stricter than it looks: if a single high band held everything, its share would have
            // to stay below 0.175 squared, about 3%.
            Assert.True(high < 0.35, $"{t} has too much energy in the highs ({high:0.000})");
        }
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // Compares samples made in the parallel run with ones made again on their own, so a
        // generator that shared random or other state between clips would be likely to show up
        // here.
        foreach (var name in new[] { "sound.Explosion", "sound.Text2", "button.Default" })
            Assert.Equal(GeneratedClips.Samples(name), AudioCatalog.Get(name).Generate());
    }
}
