using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Vantics.Game.Ranking;

/// <summary>
/// A hosted JSON tree reached over its REST dialect: GET/PUT of "&lt;address&gt;/&lt;path&gt;.json", the token in
/// the "auth" query parameter, conditional writes through ETag / if-match. Every operation ends in exactly one
/// callback on a pool thread; nothing throws, and no URL or token ever reaches the log.
/// </summary>
public sealed class RemoteRankingDatabase : IRankingDatabase
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(8);
    public const int MaxResponseBytes = 1 << 20;
    /// <summary>Deeper than the hosted trees allow; anything past this is garbage, not a ranking, and is read as null.</summary>
    public const int MaxJsonDepth = JsonTree.MaxDepth;
    /// <summary>Requests in flight at once; the rest wait for one of them to end before their deadline starts.</summary>
    public const int MaxConnections = 4;

    enum Trouble { Address, Path, JsonOut, Timeout, Network, Status, Body, TooLarge, Callback }

    readonly string _base;      // scheme://host[:port][/prefix], no trailing slash; null when refused
    readonly string _display;   // what ToString shows
    readonly string _token;
    readonly Action<string> _log;
    readonly TimeSpan _timeout;
    readonly HttpClient _http;
    readonly CancellationTokenSource _life = new();
    readonly SemaphoreSlim _slots = new(MaxConnections, MaxConnections);
    int _disposed;
    int _told; // one bit per Trouble already logged

    public RemoteRankingDatabase(string baseAddress, string authToken, Action<string> log, TimeSpan? timeout = null, HttpMessageHandler handler = null)
    {
        _log = log ?? (_ => { });
        _token = string.IsNullOrEmpty(authToken) ? null : authToken;
        _timeout = timeout is { } t && t > TimeSpan.Zero && t <= TimeSpan.FromMinutes(5) ? t : DefaultTimeout;

        var refusal = CheckAddress(baseAddress, out var uri);
        if (refusal != null)
        {
            _display = "refused";
            Tell(Trouble.Address, "ranking: address refused: " + refusal + "; the hosted ranking is off");
            return;
        }
        _base = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        _display = _base;
        _http = new HttpClient(handler ?? CreateHandler(_timeout), disposeHandler: handler == null)
        {
            Timeout = Timeout.InfiniteTimeSpan, // our own per-request deadline also covers reading the body
        };
    }

    static SocketsHttpHandler CreateHandler(TimeSpan timeout) => new()
    {
        AllowAutoRedirect = false, // a redirect is an answer we don't trust, not one to follow
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = timeout,
        // Servers drop idle keep-alive connections after a few seconds; don't race them with a stale one.
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(4),
        // Our own gate keeps to this many, so no request waits inside the handler, where its deadline would run.
        MaxConnectionsPerServer = MaxConnections,
        UseCookies = false,
    };

    /// <summary>Null when the address is usable, else why not (without the address: it may carry secrets).</summary>
    static string CheckAddress(string address, out Uri uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out uri))
            return "the address is not a URL";
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            return "the address must be https";
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            return "the address must not carry a user, query or fragment (the token has its own setting)";
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
            return "plain http is refused except to this machine (127.0.0.0/8, ::1, localhost), so the token is never sent in the clear; use https";
        return null;
    }

    static bool IsLoopback(Uri uri)
    {
        if (uri.HostNameType == UriHostNameType.Dns) return string.Equals(uri.IdnHost, "localhost", StringComparison.OrdinalIgnoreCase);
        return IPAddress.TryParse(uri.IdnHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>The longest any one request may take, answer included.</summary>
    public TimeSpan RequestTimeout => _timeout;

    public override string ToString() => "RemoteRankingDatabase(" + _display + ")";

    // ---- operations

    public void Read(string path, Action<DbRead> done) => Start(done, DbRead.Failed, () => ReadAsync(path, false));

    public void ReadWithETag(string path, Action<DbRead> done) => Start(done, DbRead.Failed, () => ReadAsync(path, true));

    /// <summary>A null string writes JSON null, which the dialect takes as removing the node.</summary>
    public void WriteString(string path, string value, Action<bool> done = null) => WriteJson(path, JsonValue.Create(value)?.ToJsonString() ?? "null", done);

    public void WriteJson(string path, string json, Action<bool> done = null) =>
        Start(done, false, async () => (await WriteAsync(path, json, null).ConfigureAwait(false)).Kind == DbWriteKind.Written);

    public void WriteJsonIfMatch(string path, string json, string etag, Action<DbWrite> done) =>
        Start(done, new DbWrite(DbWriteKind.Failed), () => string.IsNullOrEmpty(etag)
            ? Task.FromResult(new DbWrite(DbWriteKind.Failed))
            : WriteAsync(path, json, etag));

    /// <summary>Runs the work on the pool and hands its outcome to done exactly once, whatever happens.</summary>
    void Start<T>(Action<T> done, T failed, Func<Task<T>> work)
    {
        _ = Task.Run(async () =>
        {
            T result = failed;
            try { if (_http != null && Volatile.Read(ref _disposed) == 0) result = await work().ConfigureAwait(false); }
            catch (Exception) { result = failed; } // every expected failure is handled inside; this is the backstop
            if (done == null) return;
            // Inline socket completions would run us on the I/O thread; callers were promised the pool.
            if (!Thread.CurrentThread.IsThreadPoolThread) await Task.Yield();
            try { done(result); }
            catch (Exception e) { Tell(Trouble.Callback, "ranking: a completion handler threw " + e.GetType().Name); }
        });
    }

    async Task<DbRead> ReadAsync(string path, bool withETag)
    {
        var url = UrlFor(path);
        if (url == null) return DbRead.Failed;
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (withETag) request.Headers.TryAddWithoutValidation("X-Firebase-ETag", "true");
        var answer = await SendAsync(request).ConfigureAwait(false);
        // There, but more than we take: the tag still says which version it is.
        if (answer.Status == 200 && answer.TooLarge) return new DbRead(DbReadKind.TooLarge, null, answer.ETag);
        if (answer.Status != 200 || !answer.Parsed) { NoteStatus(answer); return DbRead.Failed; }
        return answer.Value == null ? DbRead.None(answer.ETag) : new DbRead(DbReadKind.Value, answer.Value, answer.ETag);
    }

    async Task<DbWrite> WriteAsync(string path, string json, string etag)
    {
        var url = UrlFor(path);
        if (url == null) return new DbWrite(DbWriteKind.Failed);
        if (!IsJson(json)) { Tell(Trouble.JsonOut, "ranking: refused to send a value that is not JSON"); return new DbWrite(DbWriteKind.Failed); }
        using var request = new HttpRequestMessage(HttpMethod.Put, url)
        {
            Content = new StringContent(json, new UTF8Encoding(false), "application/json"),
        };
        if (etag != null) request.Headers.TryAddWithoutValidation("if-match", etag);
        var answer = await SendAsync(request).ConfigureAwait(false);
        if (answer.Parsed && answer.Status == 200) return new DbWrite(DbWriteKind.Written, answer.Value, answer.ETag);
        if (answer.Parsed && answer.Status == 412 && etag != null) return new DbWrite(DbWriteKind.Conflict, answer.Value, answer.ETag);
        NoteStatus(answer);
        return new DbWrite(DbWriteKind.Failed);
    }

    /// <summary>Says why an answer that came back is no use (no answer at all was told about already).</summary>
    void NoteStatus(Answer a)
    {
        if (a.Status == 0 || a.Told) return;
        if (a.Status != 200 && a.Status != 412) Tell(Trouble.Status, "ranking: the server answered HTTP " + a.Status);
        else if (!a.Parsed) Tell(Trouble.Body, "ranking: the server's answer was not JSON");
    }

    readonly record struct Answer(int Status, bool Parsed, JsonNode Value, string ETag, bool Told = false, bool TooLarge = false);

    /// <summary>
    /// One request under its own deadline, counted from when it is sent: waiting for one of the
    /// connections to come free is not the server being slow. The status 0 means no answer at all.
    /// </summary>
    async Task<Answer> SendAsync(HttpRequestMessage request)
    {
        try { await _slots.WaitAsync(_life.Token).ConfigureAwait(false); }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return default; }
        try { return await SendNowAsync(request).ConfigureAwait(false); }
        finally { try { _slots.Release(); } catch (ObjectDisposedException) { } }
    }

    async Task<Answer> SendNowAsync(HttpRequestMessage request)
    {
        CancellationTokenSource deadline;
        try { deadline = CancellationTokenSource.CreateLinkedTokenSource(_life.Token); }
        catch (ObjectDisposedException) { return default; }
        using (deadline)
        {
            deadline.CancelAfter(_timeout);
            try
            {
                using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                string etag = response.Headers.NonValidated.TryGetValues("ETag", out var tags) ? tags.ToString() : null;
                if (string.IsNullOrEmpty(etag)) etag = null;
                var body = await ReadCappedAsync(response.Content, deadline.Token).ConfigureAwait(false);
                if (body == null) { Tell(Trouble.TooLarge, "ranking: the server's answer was larger than " + MaxResponseBytes + " bytes"); return new Answer(status, false, null, etag, Told: true, TooLarge: true); }
                return TryParse(body, out var value) ? new Answer(status, true, value, etag) : new Answer(status, false, null, etag);
            }
            catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException
                                          or ObjectDisposedException or InvalidOperationException or System.Security.Authentication.AuthenticationException)
            {
                if (!_life.IsCancellationRequested) // a disposed database stays quiet
                {
                    if (e is OperationCanceledException) Tell(Trouble.Timeout, "ranking: no answer within " + _timeout.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s");
                    else Tell(Trouble.Network, "ranking: the server could not be reached (" + e.GetType().Name + ")");
                }
                return default;
            }
        }
    }

    /// <summary>The whole body, or null when it is over the cap.</summary>
    static async Task<byte[]> ReadCappedAsync(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength is long declared && declared > MaxResponseBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > MaxResponseBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    // ---- paths

    /// <summary>The request URL for a path, or null when a segment can't be a key of the tree.</summary>
    string UrlFor(string path)
    {
        var sb = new StringBuilder(_base);
        foreach (var segment in (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!IsKey(segment)) { Tell(Trouble.Path, "ranking: a path segment is not a valid key"); return null; }
            sb.Append('/').Append(Uri.EscapeDataString(segment));
        }
        if (sb.Length == _base.Length) sb.Append('/'); // the root: "<address>/.json"
        sb.Append(".json");
        if (_token != null) sb.Append("?auth=").Append(Uri.EscapeDataString(_token));
        return sb.ToString();
    }

    /// <summary>The tree's keys can't hold . # $ [ ] or control characters; the server would reject or misread them.</summary>
    static bool IsKey(string s)
    {
        if (s.Length > 768) return false;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c < 0x20 || c == 0x7f || c is '.' or '#' or '$' or '[' or ']') return false;
            if (char.IsHighSurrogate(c) && (i + 1 >= s.Length || !char.IsLowSurrogate(s[++i]))) return false;
            if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    // ---- JSON

    static bool IsJson(string json)
    {
        if (json == null) return false;
        try { return TryParse(Encoding.UTF8.GetBytes(json), out _); }
        catch (ArgumentException) { return false; }
    }

    static bool TryParse(ReadOnlySpan<byte> utf8, out JsonNode value) => JsonTree.TryParse(utf8, out value);

    // ---- log

    /// <summary>Logs one line per kind of trouble, and never the token, however it got into the text.</summary>
    void Tell(Trouble kind, string line)
    {
        int bit = 1 << (int)kind;
        if ((Interlocked.Or(ref _told, bit) & bit) != 0) return;
        try { _log(Redact(line)); } catch (Exception) { /* a broken logger must not break the game */ }
    }

    string Redact(string s)
    {
        if (_token == null || s == null) return s;
        s = s.Replace(_token, "***", StringComparison.Ordinal);
        var escaped = Uri.EscapeDataString(_token);
        return escaped == _token ? s : s.Replace(escaped, "***", StringComparison.Ordinal);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try { _life.Cancel(); } catch (AggregateException) { }
        _http?.Dispose();
        // The gate stays: requests on their way still let go of it (never waited on again once cancelled).
    }
}
