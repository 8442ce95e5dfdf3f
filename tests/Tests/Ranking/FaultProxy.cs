/*
 * Puts a TCP server on the loopback interface between a ranking client and the test peer, so tests
 * can watch what the client does when answers go wrong. The accept loop hands every connection to
 * its own Serve task, which parses one request, records its request line, reads the current mode
 * once and then either sends a canned answer or forwards to the peer and may damage the reply on
 * its way out. Forwarding also adds the tag logic, built on a hash of sorted JSON. The mode setter
 * and Dispose share one lock, because both can close the listener.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Vantics.Tests.Ranking;

/// <summary>
/// Hang, the status codes, Html, MalformedJson and the two Oversize modes answer without contacting
/// the peer, so a write under them stores nothing. Slow, StallBody, TruncatedJson and CutConnection
/// forward the request, so the peer may have stored a write that the client sees fail. A new value
/// also joins the fault theory of the client tests unless it is excluded there.
/// </summary>
public enum FaultMode
{
    PassThrough,
    /// <summary>Nothing listens: connections are refused.</summary>
    Refused,
    /// <summary>Accepts, reads the request, never answers.</summary>
    Hang,
    /// <summary>Answers properly, but only after SlowDelay.</summary>
    Slow,
    /// <summary>Sends the headers and half the body, then stalls.</summary>
    StallBody,
    Status401,
    Status500,
    Status503,
    /// <summary>200 with an HTML page, as a captive portal or a misconfigured host answers.</summary>
    Html,
    MalformedJson,
    /// <summary>A complete HTTP answer whose JSON is cut in half.</summary>
    TruncatedJson,
    /// <summary>Promises the whole body, sends half, closes the connection.</summary>
    CutConnection,
    /// <summary>A valid JSON body over 1 MiB, with Content-Length.</summary>
    OversizeDeclared,
    /// <summary>A valid JSON body over 1 MiB, chunked, so only counting can stop it.</summary>
    OversizeChunked,
    /// <summary>
    /// The peer's answer to a read with one row (element BadRowIndex of the first array) replaced by
    /// HostileRow; an answer with no array is replaced whole when it is that row's own ("…/rank/3.json").
    /// </summary>
    BadRow,
    /// <summary>Answers as the peer does, tags and all, but without the ETag header: a cache or proxy that drops it.</summary>
    StripETag,
}

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 in front of the test peer that can misbehave on demand, and that emulates
/// the ETag / if-match conditional writes the peer lacks. One request per connection; every wait is bounded.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    /// <summary>
    /// MaxConnections counts over the proxy's whole life, not at one time: the counter behind it is
    /// never reduced. A header block that does not end within 64 KiB, or an announced body over 2
    /// MiB, closes the connection without an answer.
    /// </summary>
    const int MaxConnections = 2000, MaxHeaderBytes = 64 * 1024, MaxBodyBytes = 2 * 1024 * 1024;
    /// <summary>
    /// HoldLimit runs from the moment a connection is served and covers everything done on it, so a
    /// SlowDelay above 60 seconds ends in a dropped connection and no answer.
    /// </summary>
    static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(60), RequestReadLimit = TimeSpan.FromSeconds(10);

    readonly string _peer;
    readonly HttpClient _toPeer = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly CancellationTokenSource _stop = new();
    readonly SemaphoreSlim _writeLock = new(1, 1);
    readonly ConcurrentDictionary<Task, byte> _connections = new();
    readonly object _gate = new();
    /// <summary>
    /// Null while the mode is Refused and after Dispose; changed under _gate once the constructor
    /// is done.
    /// </summary>
    TcpListener _listener;
    Task _acceptLoop;
    FaultMode _mode;
    int _accepted;

    public readonly int Port;
    public string BaseAddress => "http://127.0.0.1:" + Port;
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Raw JSON text, not a string value, spliced unparsed into the answer; the default is a string
    /// literal holding a lone surrogate escape.
    /// </summary>
    public string HostileRow { get; set; } = "\"\\ud800\"";
    public int BadRowIndex { get; set; } = 3;
    /// <summary>Request lines as received ("GET /a/b.json?auth=..."), for checking what the client really sent.</summary>
    public readonly ConcurrentQueue<string> Requests = new();

    public FaultProxy(string peerBaseAddress)
    {
        _peer = peerBaseAddress.TrimEnd('/');
        // Port 0 lets the system pick a free port; it is read back below and kept, so that the
        // server can return on the same address after Refused.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = AcceptLoop(_listener);
    }

    /// <summary>Refused stops listening on the port; any other mode listens on it again.</summary>
    public FaultMode Mode
    {
        get { lock (_gate) return _mode; }
        set
        {
            lock (_gate)
            {
                if (_stop.IsCancellationRequested) return;
                if (value == FaultMode.Refused && _listener != null)
                {
                    // Stopping makes the pending accept throw, which ends that loop. Connections
                    // accepted earlier carry on, and one that reads Refused as its mode is
                    // forwarded normally, since neither switch in Serve has a case for it.
                    _listener.Stop();
                    _listener = null;
                }
                else if (value != FaultMode.Refused && _listener == null)
                {
                    var l = new TcpListener(IPAddress.Loopback, Port);
                    l.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
                    l.Start();
                    // Set only after Start has succeeded: if the port can't be bound, the
                    // exception leaves _listener null and the old mode in place, so a later change
                    // tries again.
                    _listener = l;
                    _acceptLoop = AcceptLoop(l);
                }
                _mode = value;
            }
        }
    }

    async Task AcceptLoop(TcpListener listener)
    {
        while (!_stop.IsCancellationRequested && Interlocked.Increment(ref _accepted) <= MaxConnections)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; } // stopped, or switched to Refused
            var task = Serve(client);
            // Added before the continuation is attached; otherwise a task that ended at once could
            // be removed first and then stay in the set.
            _connections.TryAdd(task, 0);
            _ = task.ContinueWith(t => _connections.TryRemove(t, out _), TaskScheduler.Default);
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        using var hold = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        hold.CancelAfter(HoldLimit);
        var ct = hold.Token;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream, ct);
            if (request == null) return;
            // Recorded before any fault acts, so a test can wait for this queue to fill and know
            // that its request has arrived.
            Requests.Enqueue(request.Method + " " + request.Target);
            // Read once, after the whole request is in: a later mode change affects the next
            // request, not this one.
            var mode = Mode;
            switch (mode)
            {
                case FaultMode.Hang:
                    await Task.Delay(HoldLimit, ct);
                    return;
                case FaultMode.Slow:
                    await Task.Delay(SlowDelay, ct);
                    await Send(stream, await Forward(request, ct), ct);
                    return;
                case FaultMode.Status401:
                    await Send(stream, Reply.Json(401, "{\"error\":\"Permission denied\"}"), ct);
                    return;
                case FaultMode.Status500:
                    await Send(stream, Reply.Json(500, "{\"error\":\"Internal server error\"}"), ct);
                    return;
                case FaultMode.Status503:
                    await Send(stream, new Reply(503, "text/plain", Encoding.UTF8.GetBytes("Service Unavailable")), ct);
                    return;
                case FaultMode.Html:
                    await Send(stream, new Reply(200, "text/html; charset=utf-8", Encoding.UTF8.GetBytes(
                        "<!DOCTYPE html><html><head><title>Sign in</title></head><body><p>Please sign in to use this network.</p></body></html>")), ct);
                    return;
                case FaultMode.MalformedJson:
                    await Send(stream, Reply.Json(200, "{\"rank\":[\"e0\" \"e1\",]}"), ct);
                    return;
                case FaultMode.OversizeDeclared:
                case FaultMode.OversizeChunked:
                    // 1,572,864 letters plus two brackets and two quotes make 1,572,868 bytes,
                    // against a limit of 1,048,576.
                    var big = Encoding.UTF8.GetBytes("[\"" + new string('x', 1536 * 1024) + "\"]");
                    await Send(stream, new Reply(200, "application/json", big), ct, chunked: mode == FaultMode.OversizeChunked);
                    return;
            }

            var answer = await Forward(request, ct);
            switch (mode)
            {
                case FaultMode.TruncatedJson:
                    // Send computes Content-Length from the shortened body, so the transport sees
                    // nothing wrong: {"a":"bcdef"} of 13 bytes goes out as {"a":" with a length of
                    // 6.
                    await Send(stream, answer with { Body = answer.Body[..(answer.Body.Length / 2)] }, ct);
                    return;
                case FaultMode.CutConnection:
                    // The header still promises the full length: for the body null it says 4 and
                    // two bytes follow.
                    await Send(stream, answer, ct, bodyBytes: answer.Body.Length / 2);
                    client.Client.Close(0); // reset: the client sees the connection die mid-body
                    return;
                case FaultMode.StallBody:
                    await Send(stream, answer, ct, bodyBytes: answer.Body.Length / 2);
                    await Task.Delay(HoldLimit, ct);
                    return;
                // A PUT in this mode falls to the default case and gets its normal answer. For a
                // GET the tag, if one was asked for, stays that of the undamaged value.
                case FaultMode.BadRow when request.Method == "GET":
                    await Send(stream, answer with { Body = Encoding.UTF8.GetBytes(WithBadRow(Encoding.UTF8.GetString(answer.Body), request.Target)) }, ct);
                    return;
                case FaultMode.StripETag:
                    await Send(stream, answer with { ETag = null }, ct);
                    return;
                default:
                    await Send(stream, answer, ct);
                    return;
            }
        }
        catch (Exception) { /* the client went away, or the proxy is stopping */ }
    }

    // ---- the peer, with ETags

    sealed record Request(string Method, string Target, Dictionary<string, string> Headers, byte[] Body)
    {
        public string Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
    }

    sealed record Reply(int Status, string ContentType, byte[] Body, string ETag = null)
    {
        public static Reply Json(int status, string json, string etag = null) => new(status, "application/json", Encoding.UTF8.GetBytes(json), etag);
    }

    async Task<Reply> Forward(Request request, CancellationToken ct)
    {
        var url = _peer + request.Target;
        if (request.Method == "GET")
        {
            // A failing peer makes this throw, and Serve then closes the connection without any
            // HTTP answer.
            var json = await PeerGet(url, ct);
            bool wantsTag = string.Equals(request.Header("x-firebase-etag"), "true", StringComparison.OrdinalIgnoreCase);
            return Reply.Json(200, json, wantsTag ? Tag(json) : null);
        }
        if (request.Method != "PUT") return Reply.Json(400, "{\"error\":\"only GET and PUT here\"}");

        // Writes go one at a time, so "compare the tag, then write" can't interleave with another write.
        await _writeLock.WaitAsync(ct);
        try
        {
            var ifMatch = request.Header("if-match");
            if (ifMatch != null)
            {
                var current = await PeerGet(url, ct);
                var currentTag = Tag(current);
                // The refusal carries the current value and its tag, so the loser can retry
                // without another read. A missing node reads as null, which has a tag of its own,
                // so creating only if absent works the same way.
                if (currentTag != ifMatch) return Reply.Json(412, current, currentTag);
            }
            using var content = new ByteArrayContent(request.Body);
            content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
            using var put = await _toPeer.PutAsync(url, content, ct);
            if (!put.IsSuccessStatusCode) return Reply.Json((int)put.StatusCode, await put.Content.ReadAsStringAsync(ct));
            // The peer echoes what was sent; what it stored (nulls dropped) is what the next tag must match.
            var stored = await PeerGet(url, ct);
            return Reply.Json(200, stored, Tag(stored));
        }
        finally { _writeLock.Release(); }
    }

    async Task<string> PeerGet(string url, CancellationToken ct)
    {
        using var r = await _toPeer.GetAsync(url, ct);
        r.EnsureSuccessStatusCode();
        return await r.Content.ReadAsStringAsync(ct);
    }

    /// <summary>A tag that changes exactly when the value does: a hash of the JSON with its keys sorted.</summary>
    public static string Tag(string json)
    {
        // Both {"b":1,"a":2} and {"a":2,"b":1} are hashed as {"a":2,"b":1}, so key order does not
        // change the tag. The quotes around the result are part of it, since if-match is compared
        // as a whole string.
        var sb = new StringBuilder();
        Canonical(JsonNode.Parse(json), sb);
        return "\"" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()))) + "\"";
    }

    static void Canonical(JsonNode node, StringBuilder sb)
    {
        switch (node)
        {
            case JsonObject o:
                sb.Append('{');
                bool first = true;
                foreach (var kv in o.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    if (!first) sb.Append(',');
                    first = false;
                    sb.Append(JsonValue.Create(kv.Key).ToJsonString()).Append(':');
                    Canonical(kv.Value, sb);
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++) { if (i > 0) sb.Append(','); Canonical(a[i], sb); }
                sb.Append(']');
                break;
            case null: sb.Append("null"); break;
            default: sb.Append(node.ToJsonString()); break;
        }
    }

    string WithBadRow(string json, string target)
    {
        const string marker = "@@BAD-ROW@@";
        var root = JsonNode.Parse(json);
        var array = FirstArray(root, 0);
        if (array == null || array.Count <= BadRowIndex)
        {
            // The auth query comes after the path, so it is cut off before the ending is compared;
            // /a/rank/3.json?auth=t matches index 3.
            int q = target.IndexOf('?');
            var path = q < 0 ? target : target[..q];
            return path.EndsWith("/" + BadRowIndex + ".json", StringComparison.Ordinal) ? HostileRow : json;
        }
        array[BadRowIndex] = marker;
        return root.ToJsonString().Replace("\"" + marker + "\"", HostileRow, StringComparison.Ordinal);
    }

    static JsonArray FirstArray(JsonNode node, int depth)
    {
        if (depth > 64) return null;
        if (node is JsonArray a) return a;
        if (node is JsonObject o)
            foreach (var kv in o)
                if (FirstArray(kv.Value, depth + 1) is { } found) return found;
        return null;
    }

    // ---- HTTP/1.1 on the socket

    static async Task<Request> ReadRequest(NetworkStream stream, CancellationToken outer)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(outer);
        limit.CancelAfter(RequestReadLimit);
        var ct = limit.Token;
        var buffer = new byte[MaxHeaderBytes];
        int filled = 0, end = -1;
        while (end < 0)
        {
            if (filled == buffer.Length) return null;
            int n = await stream.ReadAsync(buffer.AsMemory(filled), ct);
            if (n == 0) return null;
            filled += n;
            // The whole filled part is searched again, because the blank line can be split between
            // two reads.
            end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
        }
        var head = Encoding.ASCII.GetString(buffer, 0, end).Split("\r\n");
        var line = head[0].Split(' ');
        if (line.Length != 3) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in head.Skip(1))
        {
            int colon = h.IndexOf(':');
            if (colon > 0) headers[h[..colon].Trim()] = h[(colon + 1)..].Trim();
        }
        // A missing or unreadable length counts as 0, so a request body is seen only when
        // Content-Length announces it.
        int length = headers.TryGetValue("content-length", out var cl) && int.TryParse(cl, out var len) ? len : 0;
        if (length < 0 || length > MaxBodyBytes) return null;
        var body = new byte[length];
        // Body bytes may arrive in the same read as the headers. With end at 100, 150 bytes filled
        // and a length of 80, 46 are copied here and 34 are still to be read.
        int have = Math.Min(length, filled - (end + 4));
        Array.Copy(buffer, end + 4, body, 0, have);
        while (have < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(have), ct);
            if (n == 0) return null;
            have += n;
        }
        return new Request(line[0], line[1], headers, body);
    }

    static async Task Send(NetworkStream stream, Reply reply, CancellationToken ct, int? bodyBytes = null, bool chunked = false)
    {
        var head = new StringBuilder()
            .Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(Reason(reply.Status)).Append("\r\n")
            .Append("Content-Type: ").Append(reply.ContentType).Append("\r\n")
            .Append("Connection: close\r\n");
        if (reply.ETag != null) head.Append("ETag: ").Append(reply.ETag).Append("\r\n");
        head.Append(chunked ? "Transfer-Encoding: chunked\r\n" : "Content-Length: " + reply.Body.Length + "\r\n").Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), ct);
        if (chunked)
        {
            // The 1,572,868 byte body leaves as 24 chunks of 65,536 bytes, sized 10000 in hex, and
            // a last one of 4; the empty chunk after the loop marks the end.
            for (int at = 0; at < reply.Body.Length; at += 64 * 1024)
            {
                int n = Math.Min(64 * 1024, reply.Body.Length - at);
                await stream.WriteAsync(Encoding.ASCII.GetBytes(n.ToString("x") + "\r\n"), ct);
                await stream.WriteAsync(reply.Body.AsMemory(at, n), ct);
                await stream.WriteAsync("\r\n"u8.ToArray(), ct);
            }
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), ct);
        }
        else await stream.WriteAsync(reply.Body.AsMemory(0, bodyBytes ?? reply.Body.Length), ct);
        await stream.FlushAsync(ct);
    }

    static string Reason(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        401 => "Unauthorized",
        412 => "Precondition Failed",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>Stops listening, drops every open connection and waits (bounded) for them to finish.</summary>
    public void Dispose()
    {
        Task[] pending;
        lock (_gate)
        {
            if (_stop.IsCancellationRequested) return;
            _stop.Cancel();
            _listener?.Stop();
            _listener = null;
            // Taken under the lock, after cancelling, so no mode change can replace the accept
            // loop that is waited for.
            pending = _connections.Keys.Append(_acceptLoop).ToArray();
        }
        try { Task.WaitAll(pending, TimeSpan.FromSeconds(5)); } catch (Exception) { }
        // Last, because connections that are still ending may be using it.
        _toPeer.Dispose();
    }
}
