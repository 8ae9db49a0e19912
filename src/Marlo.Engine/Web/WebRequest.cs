using System.Net;

namespace Marlo.Engine;

/// <summary>
/// A GET or POST over http(s), or a read of a local file through a file URL (see <see cref="FileUrl"/>; a
/// rooted plain path is read the same way). <see cref="Send"/> starts it on a worker; a frame task yields
/// the request and reads the results once <see cref="Operation.IsDone"/>.
/// </summary>
/// <remarks>
/// Failures never throw: <see cref="Error"/> holds the reason (an HTTP status of 400 or more gives
/// "HTTP/1.1 404 Not Found"; the body is still in <see cref="Bytes"/>). Results are written before the
/// request is marked done. <see cref="ResponseCode"/> is 0 for file reads and for requests that got no answer.
/// </remarks>
public sealed class WebRequest : Operation, IDisposable
{
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _cancel = new();
    private long _received;
    private long _expected = -1;
    private int _started;
    private int _aborted;
    private string? _text;
    private Texture? _texture;
    private Bundle? _bundle;
    private bool _bundleTaken;

    private WebRequest(string url, HttpMethod method, byte[]? body, string? contentType)
    {
        Url = url;
        Method = method;
        _body = body;
        _contentType = contentType;
    }

    public string Url { get; }

    public HttpMethod Method { get; }

    /// <summary>Time allowed for the whole request; null waits as long as it takes. Set before <see cref="Send"/>.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>Null while running and after success; the reason after a failure.</summary>
    public string? Error { get; private set; }

    public int ResponseCode { get; private set; }

    /// <summary>The response body (or file contents); null until done, empty when nothing came.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Bytes received so far; readable from any thread while running.</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>The body as UTF-8 text; null until done.</summary>
    public string? Text => Bytes == null ? null : _text ??= TextAsset.DecodeUtf8(Bytes);

    /// <summary>The body as a PNG/JPEG texture, or null when it is not one.</summary>
    public Texture? Texture => Bytes == null ? null : _texture ??= Texture.Decode(Bytes, NameFromUrl());

    /// <summary>
    /// The body opened as a bundle (once; later reads give the same bundle, which the caller unloads).
    /// Null when the body is not a bundle: quietly for bodies that are no archive at all, such as a text
    /// file read through the same loader, with a log line for a damaged bundle.
    /// </summary>
    public Bundle? Bundle
    {
        get
        {
            if (Bytes == null || _bundleTaken)
            {
                return _bundle;
            }
            _bundleTaken = true;
            var zip = Bytes.Length >= 4 && Bytes[0] == (byte)'P' && Bytes[1] == (byte)'K' && Bytes[2] == 3 && Bytes[3] == 4;
            _bundle = zip ? Bundle.LoadFromBytes(Bytes) : null;
            return _bundle;
        }
    }

    public override float Progress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Min(1f, (float)BytesReceived / expected) : 0f;
        }
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null, null);

    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url, HttpMethod.Post, body ?? [], contentType);

    /// <summary>Adds a request header for http(s); set before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value) => _headers.Add(new(name, value));

    /// <summary>Starts the request; later calls do nothing. Returns the request so a frame task can yield it.</summary>
    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            return this;
        }
        if (Timeout is { } timeout && timeout > TimeSpan.Zero)
        {
            _cancel.CancelAfter(timeout);
        }
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Stops a running request; it completes with the error "Request aborted".</summary>
    public void Abort()
    {
        Volatile.Write(ref _aborted, 1);
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already disposed: nothing is running.
        }
    }

    public void Dispose()
    {
        if (Volatile.Read(ref _started) == 0)
        {
            _cancel.Dispose();
        }
        else if (!IsDone)
        {
            Abort();
        }
    }

    private async Task RunAsync()
    {
        if (StartTrace.IsOn)
        {
            StartTrace.Mark("web: runs " + Url);
        }
        try
        {
            if (FileUrl.IsFileUrl(Url) || (Path.IsPathRooted(Url) && !Url.Contains("://", StringComparison.Ordinal)))
            {
                ReadFile();
            }
            else if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                await SendHttpAsync(uri);
            }
            else
            {
                Fail($"Unsupported URL: {Url}");
            }
        }
        catch (OperationCanceledException)
        {
            Fail(Volatile.Read(ref _aborted) != 0 ? "Request aborted" : "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            Fail(Describe(e));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Fail(e.Message);
        }
        finally
        {
            Bytes ??= [];
            _cancel.Dispose();
            if (StartTrace.IsOn)
            {
                StartTrace.Mark("web: done " + Url);
            }
            Complete();
        }
    }

    // Read on the request's worker with plain blocking reads: a local file answers at once, and the runtime's
    // asynchronous file path costs the process's first local read a hundred or so methods compiled on the spot
    // (20 ms in a build compiled ahead of time, on the path to the list server). An abort is seen between chunks.
    private void ReadFile()
    {
        var path = FileUrl.ToLocalPath(Url);
        if (!File.Exists(path))
        {
            Fail($"Cannot read file {path}: not found");
            return;
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        var length = file.Length;
        Interlocked.Exchange(ref _expected, length);
        // The length read at open is only a first guess: a file still being written may grow or shrink.
        using var buffer = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length : 0);
        var chunk = new byte[81920];
        int read;
        while ((read = file.Read(chunk, 0, chunk.Length)) > 0)
        {
            _cancel.Token.ThrowIfCancellationRequested();
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
        }
        _cancel.Token.ThrowIfCancellationRequested();
        Bytes = buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
    }

    private async Task SendHttpAsync(Uri uri)
    {
        using var message = new HttpRequestMessage(Method, uri);
        if (_body != null)
        {
            var content = new ByteArrayContent(_body);
            content.Headers.TryAddWithoutValidation("Content-Type", _contentType);
            message.Content = content;
        }
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }
        if (StartTrace.IsOn)
        {
            StartTrace.Mark("http: send " + uri.AbsolutePath);
        }
        using var response = await HttpPolicy.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token);
        if (StartTrace.IsOn)
        {
            StartTrace.Mark("http: headers " + uri.AbsolutePath);
        }
        ResponseCode = (int)response.StatusCode;
        if (response.Content.Headers.ContentLength is { } length)
        {
            Interlocked.Exchange(ref _expected, length);
        }
        await using var stream = await response.Content.ReadAsStreamAsync(_cancel.Token);
        Bytes = await ReadAllAsync(stream);
        if (ResponseCode >= 400)
        {
            Fail(StatusLine(response));
        }
    }

    private async Task<byte[]> ReadAllAsync(Stream stream)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, _cancel.Token)) > 0)
        {
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
        }
        return buffer.ToArray();
    }

    private void Fail(string error)
    {
        Error ??= error;
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var reason = string.IsNullOrEmpty(response.ReasonPhrase)
            ? SpacedName(response.StatusCode)
            : response.ReasonPhrase;
        return $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {reason}";
    }

    // HTTP/2 carries no reason phrase: "NotFound" becomes "Not Found".
    private static string SpacedName(HttpStatusCode code)
    {
        var name = code.ToString();
        var spaced = new System.Text.StringBuilder(name.Length + 4);
        foreach (var c in name)
        {
            if (char.IsUpper(c) && spaced.Length > 0)
            {
                spaced.Append(' ');
            }
            spaced.Append(c);
        }
        return spaced.ToString();
    }

    private static string Describe(Exception e) => e switch
    {
        HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => $"Cannot resolve destination host: {e.Message}",
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => $"Cannot connect to destination host: {e.Message}",
        HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } => $"Secure connection failed: {e.Message}",
        _ => e.Message,
    };

    private string NameFromUrl()
    {
        var path = FileUrl.IsFileUrl(Url) ? FileUrl.ToLocalPath(Url) : Url.Split('?')[0];
        return Path.GetFileNameWithoutExtension(path.TrimEnd('/'));
    }
}
