using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using AirtimeRush.Engine;

namespace AirtimeRush;

public enum HttpOutcome { Pending, Ok, NetworkError, HttpError }

/// <summary>
/// One GET in flight. A routine waits on it with <c>yield return request;</c>; the answer is written
/// by a worker thread and read only after <see cref="IsDone"/>, so everything the game does with it
/// happens on the main thread. A routine that is stopped (its object deactivated or destroyed)
/// never reads the answer, so nothing is applied, and the request is given up at once.
/// </summary>
public sealed class HttpRequest : IEnumerator, IRoutineWait
{
    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;

    internal HttpRequest(string url, bool image)
    {
        Url = url;
        IsImage = image;
    }

    public string Url { get; }

    public bool IsImage { get; }

    public bool IsDone => _done;

    public HttpOutcome Outcome { get; private set; } = HttpOutcome.Pending;

    /// <summary>The status code of an answer that came (0 for network errors).</summary>
    public int Status { get; private set; }

    /// <summary>What went wrong, for the log.</summary>
    public string Error { get; private set; } = "";

    public string Text { get; private set; } = "";

    public Texture? Texture { get; private set; }

    public bool IsError => Outcome is HttpOutcome.NetworkError or HttpOutcome.HttpError;

    internal CancellationToken Token => _cancel.Token;

    /// <summary>Gives up the request; it ends as a network error.</summary>
    public void Cancel()
    {
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    internal void Succeed(string text, Texture? texture)
    {
        Text = text;
        Texture = texture;
        Status = 200;
        Outcome = HttpOutcome.Ok;
        _done = true;
    }

    internal void Fail(HttpOutcome outcome, int status, string error)
    {
        Outcome = outcome;
        Status = status;
        Error = error;
        _done = true;
    }

    void IRoutineWait.RoutineStopped() => Cancel();

    // A routine yielding the request waits a frame at a time until it is done.
    bool IEnumerator.MoveNext() => !_done;

    object? IEnumerator.Current => null;

    void IEnumerator.Reset() { }
}

/// <summary>GET of a text or a picture; see <see cref="GameHttpClient"/>.</summary>
public interface IHttpClient
{
    HttpRequest GetText(string url);

    HttpRequest GetImage(string url);
}

public sealed class HttpLimits
{
    /// <summary>The whole request, from connecting to the last byte of the body.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    public int MaxTextBytes { get; init; } = 64 * 1024;

    public int MaxImageBytes { get; init; } = 4 * 1024 * 1024;

    public int MaxRedirects { get; init; } = 3;
}

/// <summary>
/// The game's one HTTP client: GET only, one time-out per request, a cap on every body, redirects
/// followed by hand and only on the same host, plain http only to this machine. Pictures are checked
/// and decoded on the worker thread (<see cref="PromoImage"/>); a picture that does not decode is a
/// failed download.
/// </summary>
public sealed class GameHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient _client;
    private int _started;

    public GameHttpClient(HttpLimits? limits = null)
    {
        Limits = limits ?? new HttpLimits();
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseProxy = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = Limits.Timeout,
            MaxResponseHeadersLength = 32,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("AirtimeRush", "1.0"));
    }

    public HttpLimits Limits { get; }

    /// <summary>Requests that went out to the network (refused addresses not counted).</summary>
    public int Started => Volatile.Read(ref _started);

    public HttpRequest GetText(string url) => Start(url, image: false);

    public HttpRequest GetImage(string url) => Start(url, image: true);

    private HttpRequest Start(string url, bool image)
    {
        var request = new HttpRequest(url, image);
        var uri = UrlPolicy.Check(url, out var reason);
        if (uri == null)
        {
            request.Fail(HttpOutcome.NetworkError, 0, "address refused: " + reason);
            return request;
        }
        Interlocked.Increment(ref _started);
        _ = Task.Run(() => Run(request, uri));
        return request;
    }

    private async Task Run(HttpRequest request, Uri uri)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        timeout.CancelAfter(Limits.Timeout);
        var clock = Stopwatch.StartNew();
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                using var answer = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                int status = (int)answer.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308)
                {
                    var next = answer.Headers.Location is { } loc ? (loc.IsAbsoluteUri ? loc : new Uri(uri, loc)) : null;
                    if (hop >= Limits.MaxRedirects) { request.Fail(HttpOutcome.HttpError, status, "too many redirects"); return; }
                    if (next == null || UrlPolicy.Check(next.AbsoluteUri, out _) == null || !UrlPolicy.IsSameHost(uri, next))
                    {
                        request.Fail(HttpOutcome.HttpError, status, "redirect to another host refused");
                        return;
                    }
                    uri = next;
                    continue;
                }
                if (status < 200 || status > 299)
                {
                    request.Fail(HttpOutcome.HttpError, status, "HTTP/1.1 " + status + " " + answer.ReasonPhrase);
                    return;
                }
                int cap = request.IsImage ? Limits.MaxImageBytes : Limits.MaxTextBytes;
                if (answer.Content.Headers.ContentLength is long declared && declared > cap)
                {
                    request.Fail(HttpOutcome.NetworkError, status, "body of " + declared + " bytes is over the cap of " + cap);
                    return;
                }
                var body = await ReadCapped(answer.Content, cap, timeout.Token).ConfigureAwait(false);
                if (body == null)
                {
                    request.Fail(HttpOutcome.NetworkError, status, "body over the cap of " + cap + " bytes");
                    return;
                }
                if (request.IsImage)
                {
                    var texture = PromoImage.Decode(body.Value, Path.GetFileName(uri.AbsolutePath), out var why);
                    if (texture == null) request.Fail(HttpOutcome.NetworkError, status, "picture refused: " + why);
                    else request.Succeed("", texture);
                }
                else
                {
                    request.Succeed(Utf8Text.Decode(body.Value.Span), null);
                }
                return;
            }
        }
        catch (OperationCanceledException)
        {
            request.Fail(HttpOutcome.NetworkError, 0, request.Token.IsCancellationRequested ? "cancelled" : "timed out after " + clock.ElapsedMilliseconds + " ms");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            request.Fail(HttpOutcome.NetworkError, 0, e.Message);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong, the request ends: a routine waiting on it must never wait for ever.
            request.Fail(HttpOutcome.NetworkError, 0, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The body, or null as soon as it passes the cap.</summary>
    private static async Task<ReadOnlyMemory<byte>?> ReadCapped(HttpContent content, int cap, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        return new ReadOnlyMemory<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public void Dispose() => _client.Dispose();
}
