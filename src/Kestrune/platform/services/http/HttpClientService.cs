/*
 * Fetches one address into a byte array and turns bad addresses, refused redirects, error
 * statuses, oversized bodies, timeouts and network errors into a result value. GetAsync checks the
 * address, then loops once per hop: it sends the request, follows a redirect by looping again, or
 * passes the final body to ReadCapped. Fetches share only the client; the deadline, hop count and
 * last status belong to each call. The exception filters at the end rely on which token fired to
 * name the failure.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Kestrune.Platform.Http;

/// <summary>
/// <see cref="IHttpService"/> over one shared <see cref="HttpClient"/>. Every fetch has a deadline that
/// covers the connection, every redirect and the whole body; bodies above the size cap are refused
/// (announced or not); only http and https addresses are fetched, and redirects are followed here, a few
/// hops at most, never to another kind of address and never from https down to http.
/// </summary>
public sealed class HttpClientService : IHttpService, IDisposable
{
    private const int ReadBuffer = 16 * 1024;

    private readonly HttpClient client;

    public HttpClientService()
    {
        // With automatic redirects on, the handler would follow them before GetAsync could check
        // each target. Without decompression, the size cap counts the bytes as they arrive.
        // Retiring pooled connections after two minutes lets a changed DNS entry take effect.
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            UseCookies = false,
        };
        // The client's own timeout is off because each call brings its own deadline, which must
        // also cover reading the body.
        client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Kestrune", "1.0"));
    }

    public async Task<HttpFetchResult> GetAsync(string url, HttpLimits limits, CancellationToken cancellationToken = default)
    {
        limits.Validate();
        if (!WebAddress.TryParse(url, out var address))
            return HttpFetchResult.Fail(HttpFailure.InvalidAddress, $"not an http or https address: '{url}'");
        if (cancellationToken.IsCancellationRequested)
            return HttpFetchResult.Fail(HttpFailure.Cancelled, "cancelled", 0, address);

        // An infinite timeout passes Validate and gives a source that never fires by itself.
        using var deadline = new CancellationTokenSource(limits.Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, deadline.Token);
        var token = linked.Token;
        // Kept outside the try so the handlers can report the last status: 0 before any answer, or
        // 302 if the connection fails after such a redirect.
        int status = 0;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, address);
                // Returning at the headers leaves the body unread, so its size can be checked
                // before it is held in memory.
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (IsRedirect(response.StatusCode))
                {
                    // With MaxRedirects 3, hops 0 to 2 may redirect and a redirect answer at hop 3
                    // fails; with 0, the first one fails.
                    if (hop >= limits.MaxRedirects)
                        return HttpFetchResult.Fail(HttpFailure.TooManyRedirects, $"more than {limits.MaxRedirects} redirects from {url}", status, address);
                    var location = response.Headers.Location;
                    if (location == null)
                        return HttpFetchResult.Fail(HttpFailure.HttpStatus, $"HTTP {status} without a Location from {address}", status, address);
                    // A relative Location such as "/b" is resolved against the current hop, not
                    // the first url.
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (!WebAddress.IsWebScheme(next) || string.IsNullOrEmpty(next.Host))
                        return HttpFetchResult.Fail(HttpFailure.RedirectRefused, $"redirect from {address} to a non-web address ({next.Scheme}:) refused", status, address);
                    if (address.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                        return HttpFetchResult.Fail(HttpFailure.RedirectRefused, $"redirect from {address} down to plain http refused", status, address);
                    address = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return HttpFetchResult.Fail(HttpFailure.HttpStatus, $"HTTP {status} {response.ReasonPhrase} from {address}", status, address);

                long? announced = response.Content.Headers.ContentLength;
                // Without a Content-Length the comparison with null is false, so ReadCapped alone
                // enforces the cap.
                if (announced > limits.MaxBytes)
                    return TooLarge(address, status, limits, announced.Value.ToString(CultureInfo.InvariantCulture));
                var body = await ReadCapped(response.Content, limits.MaxBytes, token).ConfigureAwait(false);
                if (body == null) return TooLarge(address, status, limits, "more");
                return HttpFetchResult.Success(body, status, address);
            }
        }
        catch (Exception) when (cancellationToken.IsCancellationRequested)
        {
            // Filters test the tokens, not the exception type, since an aborted read may surface
            // in several forms. The caller's token comes first, so it wins if both have fired.
            return HttpFetchResult.Fail(HttpFailure.Cancelled, "cancelled", status, address);
        }
        catch (Exception) when (deadline.IsCancellationRequested)
        {
            return HttpFetchResult.Fail(HttpFailure.Timeout,
                $"timed out after {limits.Timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s fetching {address}", status, address);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            return HttpFetchResult.Fail(HttpFailure.Network, $"{Describe(ex)} ({address})", status, address);
        }
    }

    /// <summary>
    /// The size is text because a body stopped midway has no known length.
    /// </summary>
    private static HttpFetchResult TooLarge(Uri address, int status, HttpLimits limits, string size)
        => HttpFetchResult.Fail(HttpFailure.TooLarge, $"the body from {address} is {size} bytes, above the cap of {limits.MaxBytes}", status, address);

    /// <summary>The body, or null when it runs past <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var into = new MemoryStream();
        var buffer = new byte[ReadBuffer];
        long total = 0;
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
            // Checked before the write, so the memory stream never exceeds the cap. With a cap of
            // 20000, two reads of 16384 total 32768 and give null; exactly 20000 bytes pass.
            if (total > maxBytes) return null;
            into.Write(buffer, 0, n);
        }
        return into.ToArray();
    }

    /// <summary>
    /// Other 3xx codes, such as 304, fall through to the HttpStatus failure.
    /// </summary>
    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string Describe(Exception ex)
    {
        var inner = ex.InnerException;
        // The inner exception often holds the real cause, so its message is added unless it
        // repeats the outer one.
        return inner == null || inner.Message == ex.Message ? ex.Message : $"{ex.Message} {inner.Message}";
    }

    public void Dispose() => client.Dispose();
}
