using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Kestrune.Meta.Remote;
using Kestrune.Platform;
using Kestrune.Platform.Http;

namespace Kestrune.Meta.Prefs;

/// <summary>
/// The picture cache: downloaded pictures kept in the data folder's cache, one file per address, named by the
/// SHA-256 digest of the address. Only pictures that decode are kept, and a file is replaced in one step, so a
/// file in the cache is always a whole picture. Downloads and decoding run off the main thread; the routines
/// wait for them frame by frame and deliver on the main thread.
/// </summary>
public static partial class CUtils
{
    /// <summary>The cache file of a picture address (whether or not it exists).</summary>
    public static string GetCachePath(string url) => Path.Combine(DataPaths.CacheDir, CacheFileName(url));

    /// <summary>Lowercase hex SHA-256 of the address's UTF-8 bytes.</summary>
    public static string CacheFileName(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));
    }

    /// <summary>Is the picture of this address in the cache?</summary>
    public static bool IsCacheExists(string url) => !string.IsNullOrEmpty(url) && File.Exists(GetCachePath(url));

    /// <summary>
    /// A routine that downloads the picture at <paramref name="url"/> into the cache, replacing the cached copy.
    /// <paramref name="result"/> hears whether the picture is now cached. A download that fails or a file that is
    /// not a PNG or JPEG picture is logged and leaves the cache as it was.
    /// </summary>
    public static IEnumerator CachePicture(string url, Action<bool>? result = null)
    {
        var job = PictureJob.Start(url, useCached: false);
        while (!job.IsCompleted) yield return null;
        var outcome = PictureJob.Finish(job, url);
        result?.Invoke(outcome.cached);
    }

    /// <summary>
    /// A routine that delivers the picture at <paramref name="url"/> to <paramref name="callback"/>: from the cache when
    /// <paramref name="useCached"/> and it is there, else downloaded (and then cached). <paramref name="width"/> and
    /// <paramref name="height"/> are the size the caller lays the picture out for; the picture keeps its own size, and
    /// a different one is noted in the log. Nothing is delivered when the picture cannot be had (the reason is logged).
    /// </summary>
    public static IEnumerator LoadPicture(string url, Action<Texture> callback, int width = 0, int height = 0, bool useCached = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var job = PictureJob.Start(url, useCached);
        while (!job.IsCompleted) yield return null;
        var outcome = PictureJob.Finish(job, url);
        if (outcome.texture == null) yield break;
        if (width > 0 && height > 0 && (outcome.texture.width != width || outcome.texture.height != height))
            Log.Info($"The picture {url} is {outcome.texture.width}x{outcome.texture.height} pixels, laid out for {width}x{height}.");
        callback(outcome.texture);
    }

    // ---- other games on the device ----

    /// <summary>Answers for tests; the game itself has no way to look.</summary>
    internal static Func<string, bool>? appInstalledQuery;

    /// <summary>Is the game with this store package installed on the device? The game cannot tell, so: no.</summary>
    public static bool IsAppInstalled(string package) => appInstalledQuery?.Invoke(package) ?? false;

    /// <summary>One picture fetched or read off the main thread; what it has to say is logged on the main thread.</summary>
    private static class PictureJob
    {
        internal readonly record struct Outcome(Texture? texture, bool cached, string? warning, string? note);

        public static Task<Outcome> Start(string url, bool useCached)
        {
            // everything the worker needs is read here, on the main thread
            var settings = RemoteSettings.Current;
            var http = Services.Http;
            if (!WebAddress.TryParse(url, out _))
                return Task.FromResult(new Outcome(null, false, $"Picture: '{url}' is not an http or https address.", null));
            string dir = DataPaths.CacheDir;
            string name = CacheFileName(url);
            return Task.Run(() => Run(url, useCached, settings, http, dir, name));
        }

        public static Outcome Finish(Task<Outcome> job, string url)
        {
            Outcome outcome = job.IsCompletedSuccessfully
                ? job.Result
                : new Outcome(null, false, $"Picture {url}: {job.Exception?.GetBaseException().Message ?? "cancelled"}", null);
            if (outcome.note != null) Log.Info(outcome.note);
            if (outcome.warning != null) Log.Warn(outcome.warning);
            return outcome;
        }

        private static async Task<Outcome> Run(string url, bool useCached, RemoteSettings settings, IHttpService http, string dir, string name)
        {
            string path = Path.Combine(dir, name);
            string textureName = "picture " + name[..12];
            string? note = null;
            if (useCached && File.Exists(path))
            {
                if (TryReadCached(path, settings, textureName, out var cachedTexture, out var problem))
                    return new Outcome(cachedTexture, true, null, null);
                note = $"The cached picture of {url} is not usable ({problem}); it is fetched again.";
                TryDelete(path);
            }

            var fetched = await http.GetAsync(url, settings.PictureLimits).ConfigureAwait(false);
            if (!fetched.Succeeded)
                return new Outcome(null, IsCached(path), $"Picture {url} not fetched: {fetched.Error}", note);
            if (!PictureDecoder.TryDecode(fetched.Body, textureName, settings.maxPictureSide, out var texture, out var error))
                return new Outcome(null, IsCached(path), $"Picture {url} is ignored: {error}.", note);
            if (!TryStore(dir, path, fetched.Body, out var storeError))
                return new Outcome(texture, IsCached(path), $"Picture {url} is not cached: {storeError}", note);
            return new Outcome(texture, true, null, note);
        }

        private static bool TryReadCached(string path, RemoteSettings settings, string textureName, out Texture texture, out string problem)
        {
            texture = null!;
            try
            {
                var info = new FileInfo(path);
                if (info.Length > settings.maxPictureBytes)
                {
                    problem = "it is larger than the size cap";
                    return false;
                }
                var bytes = File.ReadAllBytes(path);
                return PictureDecoder.TryDecode(bytes, textureName, settings.maxPictureSide, out texture, out problem);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
                return false;
            }
        }

        /// <summary>Write to a temporary file beside the target, then move it over the target in one step.</summary>
        private static bool TryStore(string dir, string path, byte[] data, out string error)
        {
            string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            try
            {
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(temp, data);
                File.Move(temp, path, overwrite: true);
                error = "";
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                error = ex.Message;
                return false;
            }
        }

        private static bool IsCached(string path) => File.Exists(path);

        private static void TryDelete(string path)
        {
            try { File.Delete(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
