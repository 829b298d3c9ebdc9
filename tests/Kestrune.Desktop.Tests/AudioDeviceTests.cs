/*
 * Starts the built game with its audio self-test switch and judges it from outside, by exit code,
 * printed text and the recorded wave file. SelfTest launches the child with a controlled set of
 * OpenAL variables and returns its output. The first test points OpenAL at a configuration file
 * that records to disk, then Wave turns that recording into samples whose length, loudness and
 * peak are checked. The second names a driver that does not exist and expects a single notice.
 * Both use a temporary folder that Dispose removes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// The desktop sound backend really emits sound: a child process plays music and effects through OpenAL
/// while OpenAL's wave-file driver (chosen by an ALSOFT_CONF file, which OpenAL reads when it loads, hence
/// the child) records everything the device is given.
/// </summary>
public sealed class AudioDeviceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the tests never share this folder or a
    /// recording in it.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("kestrune-audio-");

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // here is swallowed.
        try { dir.Delete(true); } catch (IOException) { }
    }

    private DesktopProcess.Result SelfTest(IDictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProcess.DesktopDll);
        psi.ArgumentList.Add("--audio-selftest");
        psi.Environment["KESTRUNE_DATA_DIR"] = dir.FullName;
        // Values inherited from the shell running the tests would decide the driver, so both go
        // first; the caller's entries are applied afterwards and can set either one again.
        psi.Environment.Remove("ALSOFT_DRIVERS");
        psi.Environment.Remove("ALSOFT_CONF");
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. Waiting first could hang, because a child
        // that fills a pipe nobody reads blocks on its next write.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(true);
            throw new TimeoutException("The audio self-test did not finish within 120 s.");
        }
        p.WaitForExit();
        return new DesktopProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    [SkippableFact]
    public void Music_and_effects_reach_the_sound_device()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64,
            "MonoGame ships OpenAL Soft (with its wave-file driver) for Linux on x64 and arm64 only");
        var wav = Path.Combine(dir.FullName, "out.wav");
        var conf = Path.Combine(dir.FullName, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");

        var r = SelfTest(new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("backend openal", r.Stdout, StringComparison.Ordinal);
        Assert.Contains("music Main1 playing", r.Stdout, StringComparison.Ordinal);
        // effects played again after the first ones ended use what those left: fewer objects than voices
        var counts = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"(\d+) voices started \((\d+) voice objects and (\d+) device instances made\)");
        Assert.True(counts.Success, r.Stdout);
        int voices = int.Parse(counts.Groups[1].Value), objects = int.Parse(counts.Groups[2].Value), instances = int.Parse(counts.Groups[3].Value);
        Assert.Equal(10, voices);
        // At least one voice must have been reused: with 10 voices started, 1 to 9 objects pass
        // and 10 fail.
        Assert.InRange(objects, 1, voices - 1);
        Assert.InRange(instances, 1, voices - 1);

        var (samples, channels, rate) = Wave.Read(wav);
        // the recording starts when the device opens; the self-test plays for about two seconds after that
        int first = Array.FindIndex(samples, s => Math.Abs(s) > 1e-4f);
        Assert.True(first >= 0, "the recording is all silence");
        var played = samples.AsSpan(first);
        // Samples are interleaved, so one second holds channels * rate values: at 44100 Hz in
        // stereo, 132300 values make 1.5 s.
        double seconds = played.Length / (double)(channels * rate);
        double rms = Wave.Rms(played);
        // This also guarantees that the half-second slice taken from the end below lies within the
        // recording.
        Assert.True(seconds > 1.5, $"only {seconds:0.00} s of sound were recorded");
        Assert.True(rms > 0.02, $"the recorded sound is too faint (rms {rms:0.0000})");
        Assert.True(Wave.Peak(played) < 1f, "the recorded sound clips");
        // the sound goes on to the end (the music keeps playing after the change of track)
        var lastHalfSecond = played[^(channels * rate / 2)..];
        Assert.True(Wave.Rms(lastHalfSecond) > 0.01, "the music stopped before the end");
    }

    [Fact]
    public void Without_a_sound_device_it_says_so_in_one_line()
    {
        var r = SelfTest(new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver" });
        Assert.Equal(2, r.ExitCode);
        var lines = r.Stderr.Split('\n').Where(l => l.Contains("runs silent", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
    }

    /// <summary>Reads what OpenAL's wave driver writes: RIFF/WAVE with PCM or float samples, whose sizes it may leave unset while running.</summary>
    private static class Wave
    {
        public static (float[] samples, int channels, int rate) Read(string path)
        {
            var b = File.ReadAllBytes(path);
            // 44 bytes is the size of a plain PCM header, so anything longer has room for at least
            // some samples.
            Assert.True(b.Length > 44 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F', "not a WAV file");
            int pos = 12, channels = 0, rate = 0, bits = 0;
            bool isFloat = false;
            while (pos + 8 <= b.Length)
            {
                string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
                uint size = BitConverter.ToUInt32(b, pos + 4);
                pos += 8;
                if (id == "fmt ")
                {
                    int format = BitConverter.ToUInt16(b, pos);
                    channels = BitConverter.ToUInt16(b, pos + 2);
                    rate = BitConverter.ToInt32(b, pos + 4);
                    bits = BitConverter.ToUInt16(b, pos + 14);
                    // 0xFFFE marks the extensible layout, where the real format code is the first
                    // two bytes of the sub-format field, 24 bytes into the chunk.
                    if (format == 0xFFFE) format = BitConverter.ToUInt16(b, pos + 24);
                    isFloat = format == 3;
                }
                else if (id == "data")
                {
                    // A size of 0, the maximum value or one reaching past the file means the
                    // header was not completed, so the data is taken to run to the end of the
                    // file. The sum is computed as a long and cannot wrap.
                    long end = size == 0 || size == uint.MaxValue || pos + size > b.Length ? b.Length : pos + size;
                    int width = bits / 8;
                    // Needs the format chunk to have come first, since it supplies the width. The
                    // integer division drops an incomplete last sample.
                    var s = new float[(end - pos) / width];
                    for (int i = 0; i < s.Length; i++)
                    {
                        int at = pos + i * width;
                        // Integers are scaled to -1..1: 16-bit -16384 becomes -0.5, while 8-bit
                        // samples are unsigned with silence at 128, so 192 becomes 0.5.
                        s[i] = isFloat ? BitConverter.ToSingle(b, at) : bits == 16 ? BitConverter.ToInt16(b, at) / 32768f : (b[at] - 128) / 128f;
                    }
                    return (s, channels, rate);
                }
                // Capping the step at the bytes left keeps pos within the file when a chunk claims
                // more, so the loop ends.
                pos += (int)Math.Min(size, (uint)(b.Length - pos));
            }
            throw new InvalidDataException("the WAV file has no data");
        }

        public static double Rms(ReadOnlySpan<float> x)
        {
            double sum = 0;
            foreach (var v in x) sum += v * v;
            // The floor of 1 makes an empty span give 0 instead of NaN.
            return Math.Sqrt(sum / Math.Max(1, x.Length));
        }

        public static float Peak(ReadOnlySpan<float> x)
        {
            float p = 0;
            foreach (var v in x) p = Math.Max(p, Math.Abs(v));
            return p;
        }
    }
}
