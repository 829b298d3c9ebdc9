using System.Collections;
using System.Text;
using Kestrune.Meta.Prefs;
using Kestrune.Platform;
using Kestrune.Platform.Http;

namespace Kestrune.Meta.Remote;

/// <summary>
/// Base of the scene components that fetch a text file from the content server: the server address,
/// the version folder, and the fetch routine. A fetch runs off the main thread; its routine waits for it
/// frame by frame and hands the body over on the main thread. One attempt, no retry; failures are only logged.
/// With no server address (the default) nothing is fetched.
/// </summary>
public abstract class ConnectServer : Component
{
    /// <summary>Base address of the content server, ending with "/"; empty for none.</summary>
    public string rootUrl = RemoteSettings.Current.rootUrl;
    /// <summary>Version folder under <see cref="rootUrl"/>; it also names the stored copies.</summary>
    public string versionAPI = RemoteSettings.Current.versionAPI;

    private CancellationTokenSource? cancel;

    /// <summary>Is a content server configured?</summary>
    public bool HasServer => !string.IsNullOrWhiteSpace(rootUrl);

    /// <summary>The address of a file in the version folder: <see cref="rootUrl"/> + <see cref="versionAPI"/> + "/" + name.</summary>
    public string ServerFile(string fileName)
    {
        string root = rootUrl.Trim();
        if (!root.EndsWith('/')) root += "/";
        return root + versionAPI + "/" + fileName;
    }

    /// <summary>
    /// A routine that fetches <paramref name="url"/> and gives the body text to <paramref name="onGetDataSuccess"/>
    /// (on the main thread). An empty body is ignored; a failure is logged as "Error: GetDataFromServer - " and
    /// the reason.
    /// </summary>
    public IEnumerator GetDataFromServer(string url, Action<string> onGetDataSuccess)
    {
        ArgumentNullException.ThrowIfNull(onGetDataSuccess);
        cancel ??= new CancellationTokenSource();
        var settings = RemoteSettings.Current;
        Task<HttpFetchResult> fetch;
        try
        {
            fetch = Services.Http.GetAsync(url, settings.TextLimits, cancel.Token);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            fetch = Task.FromException<HttpFetchResult>(ex);
        }
        while (!fetch.IsCompleted) yield return null;

        if (!fetch.IsCompletedSuccessfully)
        {
            var ex = fetch.Exception?.GetBaseException();
            Log.Warn("Error: GetDataFromServer - " + (ex?.Message ?? "the fetch was cancelled"));
            yield break;
        }
        var result = fetch.Result;
        if (!result.Succeeded)
        {
            if (result.Failure != HttpFailure.Cancelled) Log.Warn("Error: GetDataFromServer - " + result.Error);
            yield break;
        }
        string body = DecodeText(result.Body);
        if (body.Length == 0) yield break;
        onGetDataSuccess(body);
    }

    /// <summary>UTF-8 text, without a byte-order mark.</summary>
    internal static string DecodeText(byte[] body)
    {
        ReadOnlySpan<byte> bytes = body;
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Store text in the clear (encryption off for this one write only).</summary>
    protected static void StorePlain(string key, string data)
    {
        bool was = CPlayerPrefs.IsRijndaelOn;
        CPlayerPrefs.useRijndael(false);
        try { CPlayerPrefs.SetString(key, data); }
        finally { CPlayerPrefs.useRijndael(was); }
    }

    /// <summary>Text stored in the clear under <paramref name="key"/>, or null when there is none.</summary>
    protected static string? ReadPlain(string key)
    {
        if (!CPlayerPrefs.HasKey(key)) return null;
        bool was = CPlayerPrefs.IsRijndaelOn;
        CPlayerPrefs.useRijndael(false);
        try { return CPlayerPrefs.GetString(key, ""); }
        finally { CPlayerPrefs.useRijndael(was); }
    }

    /// <summary>Fetch a server file when a server is configured; a bad address is reported once and nothing is fetched.</summary>
    protected void FetchServerFile(string fileName, Action<string> onSuccess)
    {
        if (!HasServer) return;
        string url = ServerFile(fileName);
        if (!WebAddress.TryParse(url, out _))
        {
            Log.Warn($"Error: GetDataFromServer - the content server address '{rootUrl}' is not an http or https address; nothing is fetched.");
            return;
        }
        StartCoroutine(GetDataFromServer(url, onSuccess));
    }

    protected internal override void OnDestroy()
    {
        // a fetch still under way is dropped with its owner
        // (the source is not disposed: the fetch may still be reading its token on another thread)
        cancel?.Cancel();
        cancel = null;
    }
}
