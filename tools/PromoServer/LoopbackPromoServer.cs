using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace AirtimeRush.PromoServer;

/// <summary>How the server answers.</summary>
public enum ServerMode
{
    /// <summary>Files of the folder, as they are.</summary>
    Normal,

    /// <summary>Every answer waits <see cref="LoopbackPromoServer.SlowDelay"/> first, then drips.</summary>
    Slow,

    /// <summary>Reads the request and never answers.</summary>
    Silent,

    /// <summary>500 for everything.</summary>
    Errors,

    /// <summary>Pictures of <see cref="LoopbackPromoServer.HugeBytes"/>, announced in Content-Length.</summary>
    Huge,

    /// <summary>Pictures of <see cref="LoopbackPromoServer.HugeBytes"/> without a Content-Length (the end is the closed connection).</summary>
    HugeStream,

    /// <summary>Crafted id lists, link files and pictures (see <see cref="PromoLayout"/>).</summary>
    Crafted,

    /// <summary>Every answer redirects to another loopback host (127.0.0.2).</summary>
    Redirect,
}

/// <summary>
/// A promotion server for this machine only: listens on 127.0.0.1 on a port the system picks and
/// serves the promotion layout from a folder ("{server}" in text files becomes its own address). It can
/// be told to answer slowly, not at all, with errors, with huge bodies, with crafted content or with
/// redirects, and it logs every path asked for. "/_mode/NAME" switches the mode while it runs.
/// </summary>
public sealed class LoopbackPromoServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _log = new();
    private readonly string _root;
    /// <summary>
    /// Volatile because the owner or a "/_mode/" request sets it on one thread while connection
    /// tasks read it on others.
    /// </summary>
    private volatile ServerMode _mode;

    public LoopbackPromoServer(string folder, ServerMode mode = ServerMode.Normal)
    {
        // "dir/" and "dir" are the same folder; the guard in FromFolder adds the separator itself.
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        _mode = mode;
    }

    public ServerMode Mode
    {
        get => _mode;
        set => _mode = value;
    }

    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The default is 20 MiB, which WriteHuge sends as 320 chunks of 64 KiB.
    /// </summary>
    public int HugeBytes { get; set; } = 20 * 1024 * 1024;

    /// <summary>Longest a silent answer is held before the connection is dropped.</summary>
    public TimeSpan SilentHold { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Has no port until Start replaces it, so read it after Start. It ends in a slash, which is
    /// why text files write "{server}store/..." without one of their own.
    /// </summary>
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1/");

    /// <summary>Paths asked for, in order (without the query).</summary>
    public IReadOnlyList<string> RequestLog => _log.ToArray();

    /// <summary>Echoes each request to the console.</summary>
    public bool Verbose { get; set; }

    public LoopbackPromoServer Start()
    {
        _listener.Start();
        // The listener was created with port 0, so the real port exists only once it has started.
        int port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        BaseAddress = new Uri("http://127.0.0.1:" + port + "/");
        _ = Task.Run(AcceptLoop);
        return this;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // Cancelling the token or stopping the listener surfaces here as an exception;
                // that is the normal end of the loop.
                return;
            }
            // Not awaited: a silent or slow answer would otherwise hold up the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closing the client ends the connection on each way out, which matches the "Connection:
        // close" header and marks the end of a body sent without a length.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            string? path = await ReadRequest(stream).ConfigureAwait(false);
            if (path == null) return;
            // Logged before answering, so requests that get silence or an error are recorded too,
            // as are mode switches.
            _log.Enqueue(path);
            if (Verbose) Console.WriteLine(_mode + " GET " + path);
            await Answer(stream, path).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The game gave up (a time-out or a cap); nothing to do.
        }
    }

    /// <summary>The path of a GET, or null for anything else (answered with 405 or dropped).</summary>
    private async Task<string?> ReadRequest(NetworkStream stream)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // One limit of five seconds for the whole request, not for each read. When it runs out,
        // the cancellation is caught in Serve and the connection is dropped.
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        var buffer = new byte[8192];
        int used = 0;
        while (true)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(used), timeout.Token).ConfigureAwait(false);
            if (n == 0) return null;
            used += n;
            // Decodes from the start of the buffer after each read, so an end-of-headers mark
            // split between two reads is still found.
            string head = Encoding.ASCII.GetString(buffer, 0, used);
            int end = head.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0)
            {
                var first = head[..head.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
                if (first.Length < 3 || first[0] != "GET")
                {
                    await Write(stream, 405, "text/plain", Encoding.ASCII.GetBytes("GET only")).ConfigureAwait(false);
                    return null;
                }
                // "GET /inst/1.jpg?x=1 HTTP/1.1" splits into three parts and yields "/inst/1.jpg";
                // the later tests on the path's ending rely on the query being gone.
                string target = first[1];
                int q = target.IndexOf('?');
                return q >= 0 ? target[..q] : target;
            }
            // Headers that fill all 8192 bytes without ending are given up on, since there is no
            // room for another read.
            if (used == buffer.Length) return null;
        }
    }

    private async Task Answer(NetworkStream stream, string path)
    {
        // Handled before the mode is looked at, so that a server in Silent or Errors mode can
        // still be switched back.
        if (path.StartsWith("/_mode/", StringComparison.Ordinal))
        {
            bool ok = Enum.TryParse<ServerMode>(path["/_mode/".Length..], ignoreCase: true, out var m);
            if (ok) _mode = m;
            await Write(stream, ok ? 200 : 404, "text/plain", Encoding.ASCII.GetBytes(ok ? "mode " + m : "no such mode")).ConfigureAwait(false);
            return;
        }
        bool picture = path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase);
        switch (_mode)
        {
            case ServerMode.Silent:
                try { await Task.Delay(SilentHold, _stop.Token).ConfigureAwait(false); } catch (OperationCanceledException) { }
                return;
            case ServerMode.Errors:
                await Write(stream, 500, "text/plain", Encoding.ASCII.GetBytes("server error")).ConfigureAwait(false);
                return;
            case ServerMode.Redirect:
                // Starts from BaseAddress to keep its scheme and port; just the host and path
                // change.
                var other = new UriBuilder(BaseAddress) { Host = "127.0.0.2", Path = path }.Uri;
                await Write(stream, 302, "text/plain", Array.Empty<byte>(), "Location: " + other.AbsoluteUri + "\r\n").ConfigureAwait(false);
                return;
            // The picture condition lets other paths match no case and drop through to the folder,
            // so link lists stay readable and lead the client to the huge pictures.
            case ServerMode.Huge when picture:
            case ServerMode.HugeStream when picture:
                await WriteHuge(stream, _mode == ServerMode.Huge).ConfigureAwait(false);
                return;
            case ServerMode.Crafted:
                var crafted = PromoLayout.Crafted(path);
                if (crafted != null)
                {
                    await Write(stream, 200, picture ? "image/jpeg" : "text/html", crafted).ConfigureAwait(false);
                    return;
                }
                // Paths without a crafted answer are served from the folder.
                break;
            case ServerMode.Slow:
                await Task.Delay(SlowDelay, _stop.Token).ConfigureAwait(false);
                break;
        }
        var (status, type, body) = FromFolder(path);
        await Write(stream, status, type, body, drip: _mode == ServerMode.Slow).ConfigureAwait(false);
    }

    private (int status, string type, byte[] body) FromFolder(string path)
    {
        string rel;
        // Decoded before the path is combined and checked below, so an escaped ".." is judged in
        // its real form.
        try { rel = Uri.UnescapeDataString(path).TrimStart('/'); }
        catch (UriFormatException) { return (400, "text/plain", Encoding.ASCII.GetBytes("bad path")); }
        // Sample links point at this path. The query is already cut off, so one page serves
        // whatever id was asked for.
        if (rel.StartsWith("store/apps/details", StringComparison.Ordinal) || rel.Length == 0)
            return (200, "text/html", Encoding.UTF8.GetBytes("<html><body><h1>Promotion server</h1><p>A store page would open here.</p></body></html>"));
        string full = Path.GetFullPath(Path.Combine(_root, rel));
        // The separator is part of the prefix so that a sibling folder does not pass: with root
        // "/tmp/promo", "/tmp/promo2/a" gives 404, the same answer as a missing file.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
            return (404, "text/plain", Encoding.ASCII.GetBytes("not found"));
        var bytes = File.ReadAllBytes(full);
        if (full.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)) return (200, "image/jpeg", bytes);
        // Replaced at serving time because the port differs from run to run. Pictures return
        // above, since decoding them as text would corrupt them.
        string text = Encoding.UTF8.GetString(bytes).Replace("{server}", BaseAddress.AbsoluteUri, StringComparison.Ordinal);
        return (200, full.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "text/html", Encoding.UTF8.GetBytes(text));
    }

    private async Task Write(NetworkStream stream, int status, string type, byte[] body, string extraHeaders = "", bool drip = false)
    {
        // Content-Length is the byte count of the encoded body. Text in extraHeaders is inserted
        // as it stands, so each header in it must bring its own line end.
        string head = "HTTP/1.1 " + status + " " + Reason(status) + "\r\nContent-Type: " + type + "\r\nContent-Length: " + body.Length + "\r\n" + extraHeaders + "Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
        if (!drip)
        {
            await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
            return;
        }
        // Sends 4096 bytes at a time with a 20 ms pause after each piece: a 10,000-byte body goes
        // out as 4096, 4096 and 1808 bytes.
        for (int i = 0; i < body.Length; i += 4096)
        {
            await stream.WriteAsync(body.AsMemory(i, Math.Min(4096, body.Length - i)), _stop.Token).ConfigureAwait(false);
            await Task.Delay(20, _stop.Token).ConfigureAwait(false);
        }
    }

    private async Task WriteHuge(NetworkStream stream, bool announce)
    {
        string head = "HTTP/1.1 200 OK\r\nContent-Type: image/jpeg\r\n" + (announce ? "Content-Length: " + HugeBytes + "\r\n" : "") + "Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token).ConfigureAwait(false);
        var chunk = new byte[64 * 1024];
        chunk[0] = 0xFF; chunk[1] = 0xD8; chunk[2] = 0xFF;
        for (int sent = 0; sent < HugeBytes; sent += chunk.Length)
        {
            await stream.WriteAsync(chunk.AsMemory(0, Math.Min(chunk.Length, HugeBytes - sent)), _stop.Token).ConfigureAwait(false);
            // Only the first chunk carries the JPEG start bytes; the buffer is reused, so they are
            // cleared before the second.
            if (sent == 0) chunk[0] = chunk[1] = chunk[2] = 0;
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        _ => "Internal Server Error",
    };

    public void Dispose()
    {
        // Cancelled before the listener stops, which also ends answers still waiting or writing.
        _stop.Cancel();
        _listener.Stop();
    }
}
