using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Grainbridge.Tests.Support;

/// <summary>
/// A real <c>redis-server</c> of the test's own: a free loopback port, a scratch folder, no snapshots,
/// the append-only file on, stopped by its process id (SIGTERM, as a service manager stops it) and
/// started again on the same port and folder. <see cref="Missing"/> says why tests must skip.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly TempDirectory _folder = new();
    private Process? _process;
    private string? _password;

    public RedisServer()
    {
        Port = FreePort();
    }

    /// <summary>Null when <c>redis-server</c> can be run; else the reason a test skips.</summary>
    public static string? Missing { get; } = FindServer() == null ? "redis-server is not installed (apt-get install redis-server)" : null;

    public int Port { get; }

    public string Endpoint => $"127.0.0.1:{Port}";

    public bool IsRunning => _process is { HasExited: false };

    /// <summary>The running server's process id.</summary>
    public int ProcessId => _process?.Id ?? throw new InvalidOperationException("The server is not running.");

    /// <summary>Starts the server (asking for <paramref name="password"/> if given) and returns once it answers PING.</summary>
    public RedisServer Start(string? password = null)
    {
        var start = new ProcessStartInfo(FindServer()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "yes", "--dir", _folder.Path, "--daemonize", "no" })
        {
            start.ArgumentList.Add(arg);
        }

        if (password != null)
        {
            start.ArgumentList.Add("--requirepass");
            start.ArgumentList.Add(password);
        }

        _password = password;

        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!AnswersPing())
        {
            if (_process.HasExited || DateTime.UtcNow > deadline)
            {
                throw new InvalidOperationException($"redis-server on port {Port} did not come up (exit {(_process.HasExited ? _process.ExitCode : -1)}).");
            }

            Thread.Sleep(20);
        }

        return this;
    }

    /// <summary>Stops the server by its id as a service manager does (SIGTERM: the append-only file is flushed) and waits for it to end.</summary>
    public void Stop()
    {
        if (_process is not { HasExited: false } process)
        {
            return;
        }

        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
        _process = null;
    }

    public void Dispose()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process?.Dispose();
        _folder.Dispose();
    }

    private bool AnswersPing()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            var stream = client.GetStream();
            stream.Write(Encoding.ASCII.GetBytes(_password == null ? "PING\r\n" : $"AUTH {_password}\r\nPING\r\n"));
            var answer = new byte[64];
            int read = stream.Read(answer);
            string answered = Encoding.ASCII.GetString(answer, 0, read);
            // With a password the AUTH's "+OK" comes first, perhaps on its own.
            if (answered == "+OK\r\n")
            {
                answered += Encoding.ASCII.GetString(answer, 0, stream.Read(answer));
            }

            return answered.EndsWith("+PONG\r\n", StringComparison.Ordinal);
        }
        catch (SocketException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>A loopback port no one listens on just now.</summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static string? FindServer() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "redis-server"))
            .FirstOrDefault(File.Exists);
}
