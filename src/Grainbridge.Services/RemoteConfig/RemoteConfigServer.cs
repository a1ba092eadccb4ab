using System.Net;
using System.Text;
using Grainbridge.Engine.Files;
using Grainbridge.Ports;

namespace Grainbridge.Services.RemoteConfig;

/// <summary>
/// Asks the configured server for its document, off the main thread: an HTTP(S) GET, or a read of a
/// file (the data directory's missing document is a server that holds no keys; a missing file given as
/// the source is an error). Never throws: unreachable, too slow or an
/// HTTP error status is an error, 429 is throttled until its Retry-After, and a body that is not a
/// JSON object of values is invalid.
/// </summary>
internal sealed class RemoteConfigServer : IDisposable
{
    private readonly RemoteConfigSettings _settings;
    private readonly TimeProvider _time;
    private readonly HttpClient? _http;

    public RemoteConfigServer(string? location, RemoteConfigSettings settings, TimeProvider time)
    {
        Location = location;
        _settings = settings;
        _time = time;
        if (location != null && RemoteConfigSettings.IsWebAddress(location))
        {
            // The timeout is applied per request through a token, so that it also covers reading the body,
            // which is streamed up to the document limit.
            _http = ServiceHttpClient.Create(followRedirects: true);
        }
    }

    /// <summary>The address or file asked; null when there is none (no data directory).</summary>
    public string? Location { get; }

    /// <summary>The location as logs and listings show it (no secrets of an address).</summary>
    public string Shown => Location == null ? "(no data directory)" : AddressText.Shown(Location);

    public async Task<ServerAnswer> AskAsync(CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_settings.Timeout);
        try
        {
            if (Location == null)
            {
                return ServerAnswer.Of(new Dictionary<string, string>(), "no data directory: a server holding no keys");
            }

            return _http != null ? await AskWebAsync(timeout.Token) : ReadFile();
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return ServerAnswer.Failed(RemoteFetchFailureReason.Error, $"no answer within {_settings.Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            return ServerAnswer.Failed(RemoteFetchFailureReason.Error, $"cannot be read: {e.Message}");
        }
    }

    public void Dispose() => _http?.Dispose();

    private async Task<ServerAnswer> AskWebAsync(CancellationToken token)
    {
        using var response = await _http!.GetAsync(Location, HttpCompletionOption.ResponseHeadersRead, token);
        if (response.StatusCode == HttpStatusCode.TooManyRequests)
        {
            return ServerAnswer.Failed(RemoteFetchFailureReason.Throttled, "answered 429 Too Many Requests", ThrottleEnd(response));
        }

        if (!response.IsSuccessStatusCode)
        {
            return ServerAnswer.Failed(RemoteFetchFailureReason.Error, $"answered {(int)response.StatusCode} {response.ReasonPhrase}");
        }

        if (response.Content.Headers.ContentLength > _settings.MaxDocumentBytes)
        {
            return TooLarge();
        }

        await using var body = await response.Content.ReadAsStreamAsync(token);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, token)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > _settings.MaxDocumentBytes)
            {
                return TooLarge();
            }
        }

        return Parse(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    /// <summary>Only a regular file, read up to the document limit: a named pipe or a device neither hangs nor floods the fetch.</summary>
    private ServerAnswer ReadFile()
    {
        string text;
        try
        {
            text = InputFile.ReadText(Location!, (int)Math.Min(_settings.MaxDocumentBytes, Array.MaxLength - 1));
        }
        catch (InputFileException e) when (e.Problem == InputFileProblem.Missing)
        {
            // The data directory's own document is optional; a file named on the command line that is
            // missing is more likely a typo than a wish to go back to the defaults.
            return _settings.Source == null
                ? ServerAnswer.Of(new Dictionary<string, string>(), "the file does not exist: a server holding no keys")
                : ServerAnswer.Failed(RemoteFetchFailureReason.Error, "the file does not exist");
        }
        catch (InputFileException e)
        {
            return e.Problem == InputFileProblem.TooLarge ? TooLarge() : ServerAnswer.Failed(RemoteFetchFailureReason.Error, e.Message);
        }

        return Parse(text);
    }

    private ServerAnswer Parse(string text) =>
        RemoteConfigDocument.TryParse(text, out string problem) is { } values
            ? ServerAnswer.Of(values, values.Count == 1 ? "1 key" : $"{values.Count} keys")
            : ServerAnswer.Failed(RemoteFetchFailureReason.Invalid, problem);

    private ServerAnswer TooLarge() =>
        ServerAnswer.Failed(RemoteFetchFailureReason.Invalid, $"the document is larger than the limit of {_settings.MaxDocumentBytes} bytes, so it is refused");

    private DateTime ThrottleEnd(HttpResponseMessage response)
    {
        var now = _time.GetUtcNow();
        var retry = response.Headers.RetryAfter;
        if (retry?.Delta is TimeSpan delta && delta >= TimeSpan.Zero)
        {
            return (now + delta).UtcDateTime;
        }

        if (retry?.Date is DateTimeOffset date)
        {
            return date.UtcDateTime;
        }

        return (now + _settings.DefaultRetryAfter).UtcDateTime;
    }
}
