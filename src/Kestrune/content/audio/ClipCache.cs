using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Kestrune.Platform;

namespace Kestrune.Content.Audio;

/// <summary>
/// Synthesized clips kept on disk, one file per clip, so that later starts load them instead of making
/// them again. A file records the synthesizer's and the recipe's versions, the format, the length and a
/// SHA-256 of the samples; a file that does not match in every point (old, cut short, damaged) is made
/// again and replaced. Files are written to a temporary name and renamed, so a crash never leaves half a file
/// under the real name. Without a usable folder the clips are simply made each time.
/// </summary>
public sealed class ClipCache
{
    private static readonly byte[] Magic = "KSTRPCM\n"u8.ToArray();
    private const int FormatVersion = 1;
    public const string Extension = ".pcm";

    private readonly object gate = new();
    private int hits, made, replaced;

    /// <param name="folder">Where the files go; null keeps nothing on disk.</param>
    public ClipCache(string? folder)
    {
        this.folder = folder;
        writer = new CacheFileWriter(reason => $"audio cache: cannot write in {folder} ({reason}); sounds will be made at each start");
    }

    private readonly CacheFileWriter writer;

    public string? folder { get; }

    /// <summary>Clips loaded from disk, made (no file yet), and made again over a file that did not match.</summary>
    public (int hits, int made, int replaced) Counts
    {
        get { lock (gate) return (hits, made, replaced); }
    }

    public string PathFor(string clipName) => Path.Combine(folder ?? "", FileName(clipName));

    /// <summary>A file name made only of safe characters from the clip's name.</summary>
    public static string FileName(string clipName)
    {
        var sb = new StringBuilder(clipName.Length + Extension.Length);
        foreach (char c in clipName) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' ? c : '_');
        return sb.Append(Extension).ToString();
    }

    /// <summary>The clip's samples: from its file when that is valid, else made now (and stored).</summary>
    public short[] Load(ClipRecipe recipe)
    {
        if (folder == null) return Made(recipe, false);
        var path = PathFor(recipe.name);
        bool existed = File.Exists(path);
        if (existed)
        {
            var s = TryRead(path, recipe, out string? problem);
            if (s != null)
            {
                lock (gate) hits++;
                return s;
            }
            Log.Info($"audio cache: {Path.GetFileName(path)} {problem}; making it again");
        }
        var samples = Made(recipe, existed);
        Write(path, recipe, samples);
        return samples;
    }

    private short[] Made(ClipRecipe recipe, bool replacing)
    {
        var s = recipe.Generate();
        lock (gate) { if (replacing) replaced++; else made++; }
        return s;
    }

    /// <summary>Read and check a file; null with the reason when it does not hold this recipe's clip.</summary>
    internal static short[]? TryRead(string path, ClipRecipe recipe, out string? problem)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            int pos = 0;
            if (bytes.Length < Magic.Length + 4 * 7 + 32 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) { problem = "is not a clip file"; return null; }
            pos = Magic.Length;
            int Int()
            {
                int v = BitConverter.ToInt32(bytes, pos);
                pos += 4;
                return v;
            }
            int format = Int(), generator = Int(), version = Int(), rate = Int(), channels = Int(), frames = Int(), nameLen = Int();
            if (format != FormatVersion || generator != AudioCatalog.GeneratorVersion || version != recipe.version) { problem = "was made by another version"; return null; }
            if (rate != recipe.sampleRate || channels != recipe.channels || frames != recipe.frameCount) { problem = "has another format or length"; return null; }
            if (nameLen < 0 || nameLen > 256 || pos + nameLen + 32 > bytes.Length) { problem = "has a damaged header"; return null; }
            string name = Encoding.UTF8.GetString(bytes, pos, nameLen);
            pos += nameLen;
            if (name != recipe.name) { problem = $"holds another clip ('{name}')"; return null; }
            var hash = bytes.AsSpan(pos, 32);
            pos += 32;
            long payload = (long)frames * channels * 2;
            if (bytes.Length - pos != payload) { problem = "is cut short or too long"; return null; }
            var data = bytes.AsSpan(pos);
            if (!SHA256.HashData(data).AsSpan().SequenceEqual(hash)) { problem = "is damaged (its checksum does not match)"; return null; }
            var samples = new short[frames * channels];
            data.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
            if (!BitConverter.IsLittleEndian) for (int i = 0; i < samples.Length; i++) samples[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(samples[i]);
            problem = null;
            return samples;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({ex.Message})";
            return null;
        }
    }

    private void Write(string path, ClipRecipe recipe, short[] samples)
    {
        if (writer.Failed) return;
        var payload = new byte[samples.Length * 2];
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(payload);
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < payload.Length; i += 2) (payload[i], payload[i + 1]) = (payload[i + 1], payload[i]);
        var name = Encoding.UTF8.GetBytes(recipe.name);
        writer.Write(path, f =>
        {
            using var w = new BinaryWriter(f, Encoding.UTF8, leaveOpen: true);
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(AudioCatalog.GeneratorVersion);
            w.Write(recipe.version);
            w.Write(recipe.sampleRate);
            w.Write(recipe.channels);
            w.Write(recipe.frameCount);
            w.Write(name.Length);
            w.Write(name);
            w.Write(SHA256.HashData(payload));
            w.Write(payload);
            w.Flush();
            f.Flush(true);
        });
    }
}
