using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrune.Platform;
using Kestrune.Platform.Http;

namespace Kestrune.Meta.Remote;

/// <summary>
/// Where the content server is and how far the game trusts what comes back. Defaults:
/// <list type="bullet">
/// <item><see cref="rootUrl"/> "" (no content server: nothing is fetched at all);</item>
/// <item><see cref="versionAPI"/> "v1" (the folder under the server address; it also names the stored copies);</item>
/// <item><see cref="timeoutSeconds"/> 5 (for one whole fetch: connection, redirects and body);</item>
/// <item><see cref="maxTextBytes"/> 256 KiB (configuration and promotion files);</item>
/// <item><see cref="maxPictureBytes"/> 4 MiB and <see cref="maxPictureSide"/> 4096 pixels (promotion pictures);</item>
/// <item><see cref="maxRedirects"/> 3;</item>
/// <item><see cref="storePageFormat"/> the Google Play listing, the promoted package in place of {0}.</item>
/// </list>
/// Components read <see cref="Current"/> when they are made; a host replaces it at start-up (from
/// <see cref="LoadFile"/>, say), tests set short timeouts.
/// </summary>
public sealed class RemoteSettings
{
    public const string DefaultVersionAPI = "v1";
    public const double DefaultTimeoutSeconds = 5;
    public const long DefaultMaxTextBytes = 256 * 1024;
    public const long DefaultMaxPictureBytes = 4 * 1024 * 1024;
    public const int DefaultMaxPictureSide = 4096;
    public const int DefaultMaxRedirects = 3;
    public const string DefaultStorePageFormat = "https://play.google.com/store/apps/details?id={0}";

    /// <summary>The name of the settings file in the data folder.</summary>
    public const string FileName = "remote.json";

    private static RemoteSettings current = new();

    /// <summary>The settings in use.</summary>
    public static RemoteSettings Current
    {
        get => current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            current = value;
        }
    }

    /// <summary>Base address of the content server, an http or https address ending with "/"; empty for none.</summary>
    public string rootUrl { get; init; } = "";
    /// <summary>Version folder under <see cref="rootUrl"/>; part of the stored copies' keys.</summary>
    public string versionAPI { get; init; } = DefaultVersionAPI;
    public double timeoutSeconds { get; init; } = DefaultTimeoutSeconds;
    public long maxTextBytes { get; init; } = DefaultMaxTextBytes;
    public long maxPictureBytes { get; init; } = DefaultMaxPictureBytes;
    /// <summary>Widest and tallest picture decoded, in pixels.</summary>
    public int maxPictureSide { get; init; } = DefaultMaxPictureSide;
    public int maxRedirects { get; init; } = DefaultMaxRedirects;
    /// <summary>The store listing of another game: {0} is replaced by its package name (escaped).</summary>
    public string storePageFormat { get; init; } = DefaultStorePageFormat;

    [JsonIgnore] public HttpLimits TextLimits => new(TimeSpan.FromSeconds(timeoutSeconds), maxTextBytes, maxRedirects);
    [JsonIgnore] public HttpLimits PictureLimits => new(TimeSpan.FromSeconds(timeoutSeconds), maxPictureBytes, maxRedirects);

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that is not usable.</summary>
    public void Validate()
    {
        if (rootUrl == null) throw new ArgumentException("rootUrl cannot be null; use \"\" for no server.");
        if (rootUrl.Length > 0 && !WebAddress.TryParse(rootUrl, out _))
            throw new ArgumentException($"rootUrl must be an http or https address, not '{rootUrl}'.");
        if (versionAPI == null) throw new ArgumentException("versionAPI cannot be null.");
        if (!(timeoutSeconds > 0) || double.IsInfinity(timeoutSeconds) || timeoutSeconds > 3600)
            throw new ArgumentException("timeoutSeconds must be above 0 and at most 3600.");
        if (maxTextBytes <= 0) throw new ArgumentException("maxTextBytes must be positive.");
        if (maxPictureBytes <= 0) throw new ArgumentException("maxPictureBytes must be positive.");
        if (maxPictureSide <= 0) throw new ArgumentException("maxPictureSide must be positive.");
        if (maxRedirects < 0) throw new ArgumentException("maxRedirects cannot be negative.");
        if (storePageFormat == null || !storePageFormat.Contains("{0}", StringComparison.Ordinal))
            throw new ArgumentException("storePageFormat must contain {0} for the package name.");
    }

    /// <summary>Settings from JSON text with these property names; missing ones keep their defaults.</summary>
    public static RemoteSettings FromJson(string json)
    {
        var s = FromJsonUnchecked(json);
        s.Validate();
        return s;
    }

    /// <summary>Settings from JSON without checking the values.</summary>
    internal static RemoteSettings FromJsonUnchecked(string json)
        => JsonSerializer.Deserialize<RemoteSettings>(json, JsonOptions) ?? throw new JsonException("The settings are null.");

    /// <summary>
    /// Read the settings file (by default remote.json in the data folder). A missing file gives the defaults;
    /// a file that does not read or holds unusable values is reported in the log and gives the defaults.
    /// </summary>
    public static RemoteSettings LoadFile(string? path = null)
    {
        path ??= Path.Combine(DataPaths.DataDir, FileName);
        if (!File.Exists(path)) return new RemoteSettings();
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 64 * 1024) throw new InvalidDataException("the file is larger than 64 KiB");
            return FromJson(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or ArgumentException or InvalidDataException)
        {
            Log.Warn($"Content server settings in {path} are not usable ({ex.Message}); no content server is used.");
            return new RemoteSettings();
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
