using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Grainbridge.Tests.Support;

/// <summary>What the server does with one request: answer it, drop the connection, or hold it until released.</summary>
public abstract record HttpReply
{
    public static HttpReply Json(string body, int status = 200, params (string Name, string Value)[] headers) =>
        new Answer(status, body, headers);

    public static HttpReply Status(int status, params (string Name, string Value)[] headers) => new Answer(status, "", headers);

    public static readonly HttpReply Drop = new DropConnection();

    /// <summary>Sends nothing until <paramref name="release"/> completes, then answers with its reply.</summary>
    public static HttpReply After(Task<HttpReply> release) => new Held(release);

    /// <summary>Answers <paramref name="status"/> with a body that never ends, until the client lets go.</summary>
    public static HttpReply Endless(int status = 200) => new EndlessBody(status);

    public sealed record Answer(int StatusCode, string Body, (string Name, string Value)[] Headers) : HttpReply;

    public sealed record DropConnection : HttpReply;

    public sealed record Held(Task<HttpReply> Release) : HttpReply;

    public sealed record EndlessBody(int StatusCode) : HttpReply;
}

/// <summary>One request as the server read it.</summary>
public sealed record HttpRequestSeen(string Method, string Path, string Body);

/// <summary>
/// A real HTTP/1.1 server on a free loopback port, answering each request (one per connection) with
/// what the test's handler says; it can also drop a connection, hold an answer back or stream a body
/// without end, which a ready-made server does not allow.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<HttpRequestSeen, HttpReply> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<HttpRequestSeen> _requests = new();
    private readonly Task _accepting;
    private long _endlessBytesSent;
    private int _endlessBodiesLetGo;

    public LocalHttpServer(Func<HttpRequestSeen, HttpReply> handler)
    {
        _handler = handler;
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _accepting = Task.Run(AcceptAsync);
    }

    public Uri Address { get; }

    /// <summary>The bytes of endless bodies the clients took before they let go (at most what their sockets held).</summary>
    public long EndlessBytesSent => Interlocked.Read(ref _endlessBytesSent);

    /// <summary>How many endless bodies ended because the client closed the connection.</summary>
    public int EndlessBodiesLetGo => Volatile.Read(ref _endlessBodiesLetGo);

    public IReadOnlyList<HttpRequestSeen> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToList();
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                if (request == null)
                {
                    return;
                }

                lock (_requests)
                {
                    _requests.Add(request);
                }

                var reply = _handler(request);
                while (reply is HttpReply.Held held)
                {
                    reply = await held.Release.WaitAsync(_stop.Token);
                }

                if (reply is HttpReply.Answer answer)
                {
                    await stream.WriteAsync(Encode(answer), _stop.Token);
                }
                else if (reply is HttpReply.EndlessBody endless)
                {
                    await StreamWithoutEndAsync(stream, endless.StatusCode);
                }
                else
                {
                    // Drop: reset the connection without a word.
                    client.Client.LingerState = new LingerOption(true, 0);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>A head with neither length nor chunking, so the body runs until the connection closes; then filler until the client lets go.</summary>
    private async Task StreamWithoutEndAsync(NetworkStream stream, int status)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {(HttpStatusCode)status}\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"), _stop.Token);
        var filler = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        try
        {
            while (true)
            {
                await stream.WriteAsync(filler, _stop.Token);
                Interlocked.Add(ref _endlessBytesSent, filler.Length);
            }
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            Interlocked.Increment(ref _endlessBodiesLetGo);
        }
    }

    private static async Task<HttpRequestSeen?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                return null;
            }

            head.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        int length = lines
            .Select(l => l.Split(':', 2))
            .Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture))
            .FirstOrDefault();
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0)
            {
                return null;
            }

            read += n;
        }

        return new HttpRequestSeen(start[0], start.Length > 1 ? start[1] : "/", Encoding.UTF8.GetString(body));
    }

    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    private static byte[] Encode(HttpReply.Answer answer)
    {
        var body = Encoding.UTF8.GetBytes(answer.Body);
        var text = new StringBuilder();
        text.Append($"HTTP/1.1 {answer.StatusCode} {((HttpStatusCode)answer.StatusCode)}\r\n");
        text.Append("Content-Type: application/json\r\n");
        text.Append($"Content-Length: {body.Length}\r\n");
        text.Append("Connection: close\r\n");
        foreach (var (name, value) in answer.Headers)
        {
            text.Append($"{name}: {value}\r\n");
        }

        text.Append("\r\n");
        return [.. Encoding.ASCII.GetBytes(text.ToString()), .. body];
    }
}
