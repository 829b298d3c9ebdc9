/*
 * Supplies the surroundings for tests of fetched content: a fixture that swaps the process-wide
 * services and settings, two ways to answer HTTP requests, and pictures to serve. RemoteFixture
 * installs a FakeHttp unless it is given another service, and steps its world by hand while
 * fetches finish on other threads. FakeHttp answers from memory by full address; TestServer
 * answers over a real socket by path, for tests that need redirects, sizes or slow replies. Both
 * record what was asked for, under a lock because requests may come from several threads.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestrune.Meta.Prefs;
using Kestrune.Meta.Remote;
using Kestrune.Platform;
using Kestrune.Platform.Http;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Meta.Prefs;
using Kestrune.Tests.Platform.Storage;
using Kestrune.UI.Dialogs;

namespace Kestrune.Tests.Meta.Remote;

/// <summary>
/// A fresh install for the remote tests: empty preferences, a temporary data folder (for the picture cache),
/// quick timeouts, a world stepped by hand, and the log captured. Everything is put back on dispose.
/// </summary>
public sealed class RemoteFixture : IDisposable
{
    /// <summary>
    /// Null when the variable was not set; putting null back removes it again.
    /// </summary>
    private readonly string? previousDataDir;
    private readonly TempFolder folder = new();
    private readonly IHttpService previousHttp;

    /// <summary>
    /// Replaces statics shared by the whole process, so two fixtures must not be alive at once. The
    /// former data folder and HTTP service are noted before they are replaced, as Dispose needs
    /// them.
    /// </summary>
    public RemoteFixture(IHttpService? http = null, string rootUrl = "", double timeoutSeconds = 1, long maxTextBytes = 64 * 1024)
    {
        Store = FreshPrefs.Install();
        previousDataDir = Environment.GetEnvironmentVariable(DataPaths.OverrideVariable);
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, folder.Path);
        previousHttp = Services.Http;
        Http = http ?? new FakeHttp();
        Services.Http = Http;
        RemoteSettings.Current = new RemoteSettings { rootUrl = rootUrl, timeoutSeconds = timeoutSeconds, maxTextBytes = maxTextBytes };
        CUtils.appInstalledQuery = null;
        StorePage.opener = null;
        World = new World(7);
        Runner = new HeadlessRunner(World);
        Log = new LogCapture();
    }

    public MemoryPreferenceStorage Store { get; }
    public IHttpService Http { get; }
    /// <summary>
    /// Throws InvalidCastException if the fixture was made with a service that is not a FakeHttp.
    /// </summary>
    public FakeHttp Fake => (FakeHttp)Http;
    public World World { get; }
    public HeadlessRunner Runner { get; }
    public LogCapture Log { get; }
    public string DataDir => folder.Path;

    public T Create<T>(string name = "Remote") where T : Component, new() => World.CreateObject(name).AddComponent<T>();

    /// <summary>Step frames until the condition holds or <paramref name="realSeconds"/> of real time pass (fetches run on other threads).</summary>
    public bool FramesUntil(Func<bool> condition, double realSeconds = 5)
    {
        // A condition that already holds returns true without stepping a frame. Running out of
        // time returns false and does not throw, so the caller has to assert the result.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > realSeconds) return false;
            Runner.Frame();
            // Checking again skips the sleep when this frame did the job; otherwise the pause
            // gives the fetching threads time to run.
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Step frames until every routine of the world has ended.</summary>
    public bool FramesUntilIdle(double realSeconds = 5)
    {
        // Without this frame a routine not yet begun would be missed, and the world would look
        // idle at once.
        Runner.Frame(); // components made since the last frame start here
        return FramesUntil(() => World.Routines.Count == 0, realSeconds);
    }

    /// <summary>
    /// Other threads may be logging while the lines are searched, hence the lock.
    /// </summary>
    public bool Logged(string part) { lock (Log.Lines) return Log.Lines.Any(l => l.Contains(part, StringComparison.Ordinal)); }

    /// <summary>The raw text the platform store holds under a key (no decryption).</summary>
    public string Raw(string key) => Store.GetString(key, "<absent>");

    /// <summary>
    /// Writes straight into the memory store with no encryption step, so the text is what Raw reads
    /// back.
    /// </summary>
    public void StorePlain(string key, string text) => Store.SetString(key, text);

    public void Dispose()
    {
        Log.Dispose();
        Services.Http = previousHttp;
        // Settings, the install query and the store opener go to their defaults, not to what they
        // were before the fixture.
        RemoteSettings.Current = new RemoteSettings();
        CUtils.appInstalledQuery = null;
        StorePage.opener = null;
        // The variable is put back before the folder is deleted, so it does not name a folder that
        // is gone.
        Environment.SetEnvironmentVariable(DataPaths.OverrideVariable, previousDataDir);
        folder.Dispose();
    }
}

/// <summary>An HTTP service that answers from a table and records what was asked for; unknown addresses fail as if offline.</summary>
public sealed class FakeHttp : IHttpService
{
    /// <summary>
    /// Keyed by the exact address, case included. Values are functions, so each request gets a
    /// result of its own; registering an address again replaces its answer.
    /// </summary>
    private readonly Dictionary<string, Func<HttpFetchResult>> routes = new(StringComparer.Ordinal);
    public readonly List<string> requested = new();

    public FakeHttp Serve(string url, byte[] body)
    {
        routes[url] = () => HttpFetchResult.Success(body, 200, new Uri(url));
        return this;
    }

    public FakeHttp Serve(string url, string body) => Serve(url, Encoding.UTF8.GetBytes(body));

    public FakeHttp Fail(string url, HttpFailure failure, string error)
    {
        routes[url] = () => HttpFetchResult.Fail(failure, error);
        return this;
    }

    /// <summary>
    /// Null until Hold is first called, which means answers come at once.
    /// </summary>
    private TaskCompletionSource? gate;

    /// <summary>Answers wait until <see cref="Release"/>.</summary>
    public void Hold() => gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The gate stays in place but completed, so later requests pass until Hold makes a new one.
    /// Without a gate this does nothing.
    /// </summary>
    public void Release() => gate?.TrySetResult();

    public Task<HttpFetchResult> GetAsync(string url, HttpLimits limits, CancellationToken cancellationToken = default)
    {
        // Recorded before any waiting, so a test can see a request that is still held.
        lock (requested) requested.Add(url);
        Func<HttpFetchResult>? route;
        // The route is picked when the request is made, so changing the table while the answer is
        // held does not affect it.
        lock (routes) routes.TryGetValue(url, out route);
        HttpFetchResult Answer() => route?.Invoke() ?? HttpFetchResult.Fail(HttpFailure.Network, $"no route to {url}");
        var held = gate;
        if (held == null) return Task.FromResult(Answer());
        return held.Task.ContinueWith(_ => Answer(), TaskScheduler.Default);
    }
}

/// <summary>A real HTTP server on 127.0.0.1 and a free port, answering from a table of handlers; stopped on dispose.</summary>
public sealed class TestServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Dictionary<string, Func<HttpListenerContext, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task loop;
    private readonly List<string> hits = new();

    /// <summary>
    /// Another process can take the port between FreePort closing its probe and the listener
    /// starting. Such a failure is retried with a new port five times; the sixth one is thrown.
    /// </summary>
    public TestServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var l = new HttpListener();
            l.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                l.Start();
                listener = l;
                Root = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                l.Close();
            }
        }
        // Accepting begins once the listener is started and assigned, since Loop uses the field.
        loop = Task.Run(Loop);
    }

    /// <summary>"http://127.0.0.1:port/"</summary>
    public string Root { get; }

    /// <summary>
    /// Gives a copy, so a test can go through it while requests are still coming in.
    /// </summary>
    public string[] Hits { get { lock (hits) return hits.ToArray(); } }

    public TestServer On(string path, Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        // Paths start with a slash and are matched without the query: "/a?x=1" finds the handler
        // for "/a".
        lock (routes) routes[path] = handler;
        return this;
    }

    public TestServer Serve(string path, byte[] body, string contentType = "application/octet-stream")
        => On(path, async (ctx, ct) =>
        {
            ctx.Response.ContentType = contentType;
            // Set before the body is written, because the headers leave with the first bytes. The
            // client can then learn the size before it reads the body.
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body, ct);
        });

    public TestServer Serve(string path, string body) => Serve(path, Encoding.UTF8.GetBytes(body), "text/plain; charset=utf-8");

    public TestServer Redirect(string path, string location, int status = 302)
        => On(path, (ctx, _) =>
        {
            ctx.Response.StatusCode = status;
            ctx.Response.RedirectLocation = location;
            return Task.CompletedTask;
        });

    private async Task Loop()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // The wait takes no cancellation token; stopping the listener makes it throw, and that
            // ends the loop.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; } // stopped
            // Not awaited, so a handler that stalls on purpose does not hold up the next request.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        string path = ctx.Request.Url!.AbsolutePath;
        // Counted before the lookup, so requests that end in 404 are among the hits too.
        lock (hits) hits.Add(path);
        Func<HttpListenerContext, CancellationToken, Task>? handler;
        lock (routes) routes.TryGetValue(path, out handler);
        try
        {
            if (handler == null) ctx.Response.StatusCode = 404;
            else await handler(ctx, stopping.Token);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            // the client went away (a refused or timed-out fetch) or the server is stopping
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    private static int FreePort()
    {
        // Port 0 asks the system to choose a free port; it is read back and released for the
        // caller.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A port on 127.0.0.1 where nothing listens (for "no network").</summary>
    public static int ClosedPort() => FreePort();

    public void Dispose()
    {
        // Cancelling first frees handlers that wait on the token; stopping the listener then ends
        // the loop. The wait is capped at 2 seconds so that a stuck loop cannot hang the test run.
        stopping.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (Exception) { }
    }
}

/// <summary>Pictures made here: PNG files written by a tiny encoder, and one small JPEG made with ImageMagick.</summary>
public static class TestPictures
{
    /// <summary>A 6x4 JPEG of the colour #3366cc.</summary>
    public static readonly byte[] Jpeg6x4 = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDA" +
        "sKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAE" +
        "AAYDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAAB//EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAUAQEAAAAAAAAAAAAAAAAAAAAI/8QAFB" +
        "EBAAAAAAAAAAAAAAAAAAAAAP/aAAwDAQACEQMRAD8ABzwHd//Z");

    /// <summary>A PNG (8-bit RGBA) whose pixel (x, y) is <paramref name="pixel"/>(x, y) as straight-alpha R, G, B, A bytes.</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        // Rows as PNG wants them before packing: one filter byte, then four bytes per pixel. A 16
        // x 8 picture gives 8 * (1 + 64) = 520 bytes.
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(a);
            }
        }
        var packed = new MemoryStream();
        // PNG data is in zlib format, not bare deflate. Ending the using here writes the last
        // block and the checksum; reading packed earlier would give a cut-off stream.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height take four bytes each, then bit depth and colour type. The last three
        // bytes stay 0: standard compression, standard filtering, no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A plain picture of one colour.</summary>
    public static byte[] Png(int width, int height, byte r = 200, byte g = 40, byte b = 90, byte a = 255) => Png(width, height, (_, _) => (r, g, b, a));

    /// <summary>
    /// Writes length, type, data and checksum in that order. The length counts the data alone, so
    /// IEND has 0, while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream into, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        into.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        into.Write(typeBytes);
        into.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typeBytes, data));
        into.Write(crc);
    }

    /// <summary>
    /// The usual CRC-32 of PNG and zip, bit by bit. Both arrays run through the same register, so
    /// the result equals that of the two joined together.
    /// </summary>
    private static uint Crc32(byte[] a, byte[] b)
    {
        uint c = 0xFFFFFFFF;
        foreach (var part in new[] { a, b })
            foreach (byte x in part)
            {
                c ^= x;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        return ~c;
    }
}
