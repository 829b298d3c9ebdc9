namespace Kestrune.Platform.Http;

/// <summary>
/// Fetches files by address for the game: the content server's text files and the promotion pictures.
/// A fetch runs off the main thread; the task it returns never fails, it reports every problem in its result,
/// so a routine on the main thread can wait for it and read the outcome.
/// </summary>
public interface IHttpService
{
    /// <summary>Fetch <paramref name="url"/> with a GET, within <paramref name="limits"/>.</summary>
    Task<HttpFetchResult> GetAsync(string url, HttpLimits limits, CancellationToken cancellationToken = default);
}

/// <summary>How long a fetch may take, how big its body may be and how many redirects it may follow.</summary>
public readonly record struct HttpLimits(TimeSpan Timeout, long MaxBytes, int MaxRedirects)
{
    /// <summary>Throws when a limit is not usable (a zero or negative time or size, negative redirects).</summary>
    public void Validate()
    {
        if (Timeout <= TimeSpan.Zero && Timeout != System.Threading.Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(Timeout), "The timeout must be positive.");
        if (MaxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(MaxBytes), "The size cap must be positive.");
        if (MaxRedirects < 0) throw new ArgumentOutOfRangeException(nameof(MaxRedirects), "The redirect limit cannot be negative.");
    }
}

/// <summary>Why a fetch failed.</summary>
public enum HttpFailure
{
    None,
    /// <summary>Not an absolute http or https address.</summary>
    InvalidAddress,
    /// <summary>No connection, a name that does not resolve, a connection dropped.</summary>
    Network,
    Timeout,
    /// <summary>The server answered with a status other than success.</summary>
    HttpStatus,
    /// <summary>The body is bigger than the size cap.</summary>
    TooLarge,
    /// <summary>A redirect to an address that is not http or https, or from https down to http.</summary>
    RedirectRefused,
    TooManyRedirects,
    /// <summary>The caller cancelled (its owner went away).</summary>
    Cancelled,
}

/// <summary>The outcome of a fetch: the body on success, else the kind of failure and a readable reason.</summary>
public sealed class HttpFetchResult
{
    private HttpFetchResult(HttpFailure failure, string error, int statusCode, byte[] body, Uri? finalAddress)
    {
        Failure = failure;
        Error = error;
        StatusCode = statusCode;
        Body = body;
        FinalAddress = finalAddress;
    }

    public bool Succeeded => Failure == HttpFailure.None;
    public HttpFailure Failure { get; }
    /// <summary>Empty on success.</summary>
    public string Error { get; }
    /// <summary>The last HTTP status seen; 0 when no answer came.</summary>
    public int StatusCode { get; }
    /// <summary>The body on success; empty otherwise.</summary>
    public byte[] Body { get; }
    /// <summary>The address the body came from (after redirects).</summary>
    public Uri? FinalAddress { get; }

    public static HttpFetchResult Success(byte[] body, int statusCode, Uri finalAddress)
        => new(HttpFailure.None, "", statusCode, body, finalAddress);

    public static HttpFetchResult Fail(HttpFailure failure, string error, int statusCode = 0, Uri? address = null)
    {
        if (failure == HttpFailure.None) throw new ArgumentException("A failure needs a kind.", nameof(failure));
        return new(failure, error, statusCode, Array.Empty<byte>(), address);
    }

    public override string ToString() => Succeeded ? $"{StatusCode}, {Body.Length} bytes from {FinalAddress}" : $"{Failure}: {Error}";
}

/// <summary>The addresses the game fetches: absolute http and https only.</summary>
public static class WebAddress
{
    public static bool IsWebScheme(Uri uri)
        => uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Parse an absolute http or https address with a host; false for anything else.</summary>
    public static bool TryParse(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (!IsWebScheme(parsed) || string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
