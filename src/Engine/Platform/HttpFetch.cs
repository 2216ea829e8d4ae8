/*
 * Sends one GET or POST and reports the outcome as a result object. Both entry points go through
 * SendAsync, which checks the address, starts a single deadline and then loops once per hop,
 * checking each redirect target itself before requesting it. An answer that is not a followed
 * redirect goes to ReadCapped, which counts bytes as they arrive. Failures of the network, the
 * deadline or the caller's cancellation are caught there and become an Error text. The only shared
 * state is the one HttpClient.
 */
using System.Net;
using System.Net.Http.Headers;

namespace DeadshotOps.Engine;

/// <summary>What an HTTP request came back with.</summary>
public sealed class HttpFetchResult
{
    /// <summary>
    /// True only for a 2xx status whose body was read to its end within the limit.
    /// </summary>
    public bool Ok { get; init; }
    /// <summary>
    /// Stays 0 when the request ended in an exception or was never sent, even if headers had
    /// already arrived before a time-out.
    /// </summary>
    public int Status { get; init; }
    /// <summary>
    /// Also filled for an answer outside 2xx, so a caller can read the server's error text; empty
    /// when the body went over the limit.
    /// </summary>
    public string Body { get; init; } = "";

    /// <summary>Why it failed, in a form fit for the log (no query strings or credentials).</summary>
    public string Error { get; init; } = "";
}

/// <summary>
/// Small HTTP(S) requests off the main thread: a time-out, a cap on the body, and redirects followed only to
/// http or https addresses (at most three). Never throws: every failure comes back as a result.
/// </summary>
public static class HttpFetch
{
    /// <summary>
    /// With 3, hops 0 to 3 may each send a request, four in all; a redirect answered at hop 3 is an
    /// error.
    /// </summary>
    public const int MaxRedirects = 3;

    /// <summary>
    /// Automatic redirects stay off because the handler would otherwise follow them before
    /// SendAsync could check the target.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
    })
    {
        // The limit comes from each call's own token; the client's default would cut off calls
        // that ask for longer.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static bool IsWebUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host);

    /// <summary>The address without credentials, query or fragment, for log lines.</summary>
    public static string Redact(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) return "(not a URL)";
        // The port appears only when it differs from the scheme's default: 8443 is kept, 443 under
        // https is dropped.
        return u.Scheme + "://" + u.Host + (u.IsDefaultPort ? "" : ":" + u.Port) + u.AbsolutePath;
    }

    public static Task<HttpFetchResult> GetAsync(string url, TimeSpan timeout, int maxBytes, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Get, url, null, null, timeout, maxBytes, cancel);

    public static Task<HttpFetchResult> PostAsync(string url, string body, string contentType, IReadOnlyDictionary<string, string>? headers,
        TimeSpan timeout, int maxBytes, CancellationToken cancel = default) =>
        SendAsync(HttpMethod.Post, url, new StringContent(body, System.Text.Encoding.UTF8, contentType), headers, timeout, maxBytes, cancel);

    private static async Task<HttpFetchResult> SendAsync(HttpMethod method, string url, HttpContent? content,
        IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, int maxBytes, CancellationToken cancel)
    {
        if (!IsWebUrl(url)) return new HttpFetchResult { Error = "not an http or https URL: " + Redact(url) };
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // Started once, outside the loop, so all hops and the body read share this time.
        timer.CancelAfter(timeout);
        var current = new Uri(url);
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(method, current);
                if (content != null) request.Content = content;
                if (headers != null)
                {
                    foreach (var h in headers) request.Headers.TryAddWithoutValidation(h.Key, h.Value);
                }
                request.Headers.UserAgent.Add(new ProductInfoHeaderValue("DeadshotOps", "1.0"));
                // Returns once the headers are in; the default would buffer the whole body before
                // either size check could run.
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                // A 3xx without a Location header falls through and ends as a plain "HTTP" error.
                if (status is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return new HttpFetchResult { Status = status, Error = "redirected to a " + next.Scheme + " address, which is not followed" };
                    if (current.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                        return new HttpFetchResult { Status = status, Error = "redirected from https to plain http, which is not followed" };
                    if (hop >= MaxRedirects) return new HttpFetchResult { Status = status, Error = "too many redirects" };
                    // a POST body is not sent on to another address
                    if (content != null) return new HttpFetchResult { Status = status, Error = "redirected; the upload is not sent on" };
                    current = next;
                    continue;
                }
                // Refuses early on the declared length, which may be absent, so ReadCapped still
                // counts.
                if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                    return new HttpFetchResult { Status = status, Error = "the answer is " + declared + " bytes, over the limit of " + maxBytes };
                var body = await ReadCapped(response, maxBytes, timer.Token).ConfigureAwait(false);
                if (body == null) return new HttpFetchResult { Status = status, Error = "the answer is over the limit of " + maxBytes + " bytes" };
                if (status is < 200 or >= 300) return new HttpFetchResult { Status = status, Body = body, Error = "HTTP " + status };
                return new HttpFetchResult { Ok = true, Status = status, Body = body };
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // Both tokens raise the same exception; if the caller's is not cancelled, the deadline
            // ended it.
            return new HttpFetchResult { Error = "no answer within " + timeout.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s" };
        }
        catch (OperationCanceledException)
        {
            return new HttpFetchResult { Error = "cancelled" };
        }
        catch (HttpRequestException e)
        {
            return new HttpFetchResult { Error = e.HttpRequestError + (e.StatusCode is { } sc ? " (HTTP " + (int)sc + ")" : "") };
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or WebException)
        {
            return new HttpFetchResult { Error = e.GetType().Name };
        }
    }

    /// <summary>
    /// Returns null once the body exceeds maxBytes; a body of exactly maxBytes passes. The text is
    /// decoded as UTF-8 whatever charset the answer names.
    /// </summary>
    private static async Task<string?> ReadCapped(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // The extra byte keeps the buffer non-empty at a limit of 0, where a zero-length read
        // would look like the end of the stream.
        var buffer = new byte[Math.Min(maxBytes + 1, 81920)];
        using var ms = new MemoryStream();
        while (true)
        {
            var n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) break;
            if (ms.Length + n > maxBytes) return null;
            ms.Write(buffer, 0, n);
        }
        // GetBuffer exposes the whole backing array, so the length keeps its unused tail out of
        // the text.
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
