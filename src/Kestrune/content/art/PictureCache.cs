using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.IO.Hashing;
using System.Text;
using Kestrune.Platform;

namespace Kestrune.Content.Art;

/// <summary>
/// Painted pictures kept on disk, one file per picture, so that later starts load them instead of painting them
/// again. A file records the content version it was painted by (the painters' build: any change to the game's code
/// gives a new one, so a changed painter never shows an old picture), the picture's name, its sprite (region, pivot,
/// pixel density), size and opaque flag, a checksum (XXH3) of that header and one of the pixels. The header is read when
/// the picture is asked for; the pixels only when something draws it (a headless run never does). A file that does
/// not match in every point (another version, cut short, damaged) is ignored, the picture painted again and the file
/// replaced. Files are written one after another on a background thread (from a copy of the pixels, so the first
/// start does not wait for the disk), each to a temporary name and renamed, so a crash never leaves half a file
/// under the real name. Without a usable folder pictures are simply painted each time.
/// </summary>
public sealed class PictureCache
{
    private static readonly byte[] Magic = "KSTRPIC\n"u8.ToArray();
    private const int FormatVersion = 1;
    public const string Extension = ".pic";
    // after the name: region (4 ints), pixel density and pivot (3 floats), texture size (2 ints), opaque (1 byte)
    private const int SpriteFields = 4 * 4 + 3 * 4 + 2 * 4 + 1;

    private readonly object gate = new();
    private Task writing = Task.CompletedTask;
    private bool swept;
    private int hits, made, replaced;

    /// <param name="folder">Where the files go; null keeps nothing on disk.</param>
    /// <param name="contentVersion">What painted the pictures; files of any other version are painted again.</param>
    public PictureCache(string? folder, Guid contentVersion)
    {
        this.folder = folder;
        this.contentVersion = contentVersion;
        writer = new CacheFileWriter(reason => $"picture cache: cannot write in {folder} ({reason}); pictures will be painted at each start");
    }

    private readonly CacheFileWriter writer;

    public string? folder { get; }
    public Guid contentVersion { get; }

    /// <summary>The version of the game's painters: the build of the assembly that holds them.</summary>
    public static Guid CodeVersion => typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>Pictures found on disk, painted (no file yet), and painted again over a file that did not match.</summary>
    public (int hits, int made, int replaced) Counts
    {
        get { lock (gate) return (hits, made, replaced); }
    }

    public string PathFor(string pictureName) => Path.Combine(folder ?? "", FileName(pictureName));

    /// <summary>
    /// A file name made only of safe characters from the picture's name, with a short hash of the whole name so
    /// that names differing only in replaced characters never share a file.
    /// </summary>
    public static string FileName(string pictureName)
    {
        var sb = new StringBuilder(pictureName.Length + 20);
        foreach (char c in pictureName) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' ? c : '_');
        if (sb.Length > 120) sb.Length = 120;
        sb.Append('-').Append((XxHash3.HashToUInt64(Encoding.UTF8.GetBytes(pictureName)) & 0xFFFFFFFFu).ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
        return sb.Append(Extension).ToString();
    }

    /// <summary>The picture from its file when that is valid (its pixels read when first used), else painted now and stored.</summary>
    public Sprite Load(string name, Func<Sprite> paint)
    {
        if (folder == null) return Painted(paint, false);
        var path = PathFor(name);
        bool existed = File.Exists(path);
        if (existed)
        {
            var header = TryReadHeader(path, name, out string? problem);
            if (header != null)
            {
                lock (gate) hits++;
                var h = header.Value;
                var texture = new Texture(name, h.textureWidth, h.textureHeight, () => PixelsOf(path, name, h, paint)) { opaque = h.opaque };
                return new Sprite(texture, h.x, h.y, h.width, h.height, h.pixelsPerUnit, h.pivotX, h.pivotY);
            }
            Log.Info($"picture cache: {Path.GetFileName(path)} {problem}; painting it again");
        }
        var sprite = Painted(paint, existed);
        Store(path, name, sprite);
        return sprite;
    }

    /// <summary>Queue the picture's file to be written in the background.</summary>
    private void Store(string path, string name, Sprite sprite)
    {
        var header = HeaderBytes(contentVersion, name, sprite);
        var src = sprite.texture.pixels;
        var payload = new byte[src.Length * 4];
        MemoryMarshal.AsBytes(src.AsSpan()).CopyTo(payload);
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < payload.Length; i += 4) Array.Reverse(payload, i, 4);
        lock (gate)
        {
            if (writer.Failed) return;
            if (!swept)
            {
                swept = true;
                writing = writing.ContinueWith(_ => SweepLeftovers(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }
            writing = writing.ContinueWith(_ => Write(path, header, payload), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Temporary files a killed run left behind (older than ten minutes, so never another run's file in progress).</summary>
    private void SweepLeftovers()
    {
        try
        {
            if (folder == null || !Directory.Exists(folder)) return;
            var before = DateTime.UtcNow.AddMinutes(-10);
            foreach (var f in Directory.EnumerateFiles(folder, "*" + Extension + ".tmp-*"))
                if (File.GetLastWriteTimeUtc(f) < before) File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Wait until every picture queued so far is on disk (or has failed to get there).</summary>
    public void Flush()
    {
        Task t;
        lock (gate) t = writing;
        t.Wait();
    }

    private Sprite Painted(Func<Sprite> paint, bool replacing)
    {
        var s = paint();
        lock (gate) { if (replacing) replaced++; else made++; }
        return s;
    }

    /// <summary>The pixels of a picture whose header was good; a damaged payload is painted again (and its file replaced).</summary>
    private uint[] PixelsOf(string path, string name, Header h, Func<Sprite> paint)
    {
        var pixels = TryReadPixels(path, h, out string? problem);
        if (pixels != null) return pixels;
        Log.Info($"picture cache: {Path.GetFileName(path)} {problem}; painting it again");
        var sprite = Painted(paint, true);
        Store(path, name, sprite);
        var t = sprite.texture;
        if (t.width != h.textureWidth || t.height != h.textureHeight)
            throw new InvalidOperationException($"Picture '{name}' is painted {t.width}x{t.height}, its file said {h.textureWidth}x{h.textureHeight}.");
        return t.pixels;
    }

    internal readonly record struct Header(int x, int y, int width, int height, float pixelsPerUnit, float pivotX, float pivotY,
        int textureWidth, int textureHeight, bool opaque, int payloadOffset, ulong pixelHash);

    private static byte[] HeaderBytes(Guid version, string name, Sprite s)
    {
        var nameBytes = Encoding.UTF8.GetBytes(name);
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(version.ToByteArray());
        w.Write(nameBytes.Length);
        w.Write(nameBytes);
        w.Write(s.x); w.Write(s.y); w.Write(s.width); w.Write(s.height);
        w.Write(s.pixelsPerUnit); w.Write(s.pivotX); w.Write(s.pivotY);
        w.Write(s.texture.width); w.Write(s.texture.height);
        w.Write(s.texture.opaque);
        w.Flush();
        return m.ToArray();
    }

    /// <summary>Read and check a file's header; null with the reason when it does not hold this version's picture.</summary>
    internal Header? TryReadHeader(string path, string name, out string? problem)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            Span<byte> head = stackalloc byte[512];
            int n = ReadUpTo(f, head);
            var bytes = head[..n];
            int nameLen = Encoding.UTF8.GetByteCount(name);
            int headerLen = Magic.Length + 4 + 16 + 4 + nameLen + SpriteFields;
            if (n < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) { problem = "is not a picture file"; return null; }
            if (headerLen + 16 > head.Length) { problem = "has a name too long to cache"; return null; }
            if (n < headerLen + 16) { problem = "is cut short"; return null; }
            int pos = Magic.Length;
            int Int(ReadOnlySpan<byte> b) { int v = BinaryPrimitives.ReadInt32LittleEndian(b[pos..]); pos += 4; return v; }
            float Float(ReadOnlySpan<byte> b) { float v = BinaryPrimitives.ReadSingleLittleEndian(b[pos..]); pos += 4; return v; }
            if (Int(bytes) != FormatVersion) { problem = "has another format"; return null; }
            if (new Guid(bytes.Slice(pos, 16)) != contentVersion) { problem = "was painted by another version"; return null; }
            pos += 16;
            if (Int(bytes) != nameLen || !bytes.Slice(pos, nameLen).SequenceEqual(Encoding.UTF8.GetBytes(name))) { problem = "holds another picture"; return null; }
            pos += nameLen;
            int x = Int(bytes), y = Int(bytes), w = Int(bytes), h = Int(bytes);
            float ppu = Float(bytes), px = Float(bytes), py = Float(bytes);
            int tw = Int(bytes), th = Int(bytes);
            bool opaque = bytes[pos++] != 0;
            ulong headerHash = BinaryPrimitives.ReadUInt64LittleEndian(bytes[pos..]);
            if (XxHash3.HashToUInt64(bytes[..headerLen]) != headerHash) { problem = "has a damaged header"; return null; }
            pos += 8;
            ulong pixelHash = BinaryPrimitives.ReadUInt64LittleEndian(bytes[pos..]);
            pos += 8;
            if (tw <= 0 || th <= 0 || tw > 16384 || th > 16384 || w < 0 || h < 0 || x < 0 || y < 0 || x + w > tw || y + h > th || !(ppu > 0))
            { problem = "has an impossible size"; return null; }
            if (f.Length - pos != (long)tw * th * 4) { problem = "is cut short or too long"; return null; }
            problem = null;
            return new Header(x, y, w, h, ppu, px, py, tw, th, opaque, pos, pixelHash);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({ex.Message})";
            return null;
        }
    }

    private static int ReadUpTo(Stream f, Span<byte> into)
    {
        int n = 0;
        while (n < into.Length)
        {
            int r = f.Read(into[n..]);
            if (r <= 0) break;
            n += r;
        }
        return n;
    }

    /// <summary>The pixels of a file whose header was good, read straight into the picture's own array and checked.</summary>
    internal static uint[]? TryReadPixels(string path, Header h, out string? problem)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long payload = (long)h.textureWidth * h.textureHeight * 4;
            if (f.Length - h.payloadOffset != payload) { problem = "is cut short or too long"; return null; }
            var pixels = new uint[h.textureWidth * h.textureHeight];
            var data = MemoryMarshal.AsBytes(pixels.AsSpan());
            f.Position = h.payloadOffset;
            if (ReadUpTo(f, data) != data.Length) { problem = "is cut short or too long"; return null; }
            if (XxHash3.HashToUInt64(data) != h.pixelHash) { problem = "is damaged (its checksum does not match)"; return null; }
            if (!BitConverter.IsLittleEndian) for (int i = 0; i < pixels.Length; i++) pixels[i] = BinaryPrimitives.ReverseEndianness(pixels[i]);
            problem = null;
            return pixels;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({ex.Message})";
            return null;
        }
    }

    private void Write(string path, byte[] header, byte[] payload) => writer.Write(path, f =>
    {
        Span<byte> sums = stackalloc byte[16];
        BinaryPrimitives.WriteUInt64LittleEndian(sums, XxHash3.HashToUInt64(header));
        BinaryPrimitives.WriteUInt64LittleEndian(sums[8..], XxHash3.HashToUInt64(payload));
        f.Write(header);
        f.Write(sums);
        f.Write(payload);
    });
}
