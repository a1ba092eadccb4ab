using System.Collections;
using Grainbridge.Engine.Timing;
using Grainbridge.Ports;

namespace Grainbridge;

/// <summary>Reachability, the DNS check and the connectivity watch behind the offline panel.</summary>
public partial class API
{
    /// <summary>The public host name the DNS check resolves.</summary>
    public string OnlineCheckHostName = "example.com";

    /// <summary>Seconds the DNS check waits for an answer before it counts as offline.</summary>
    public float OnlineCheckTimeoutSeconds = 3f;

    /// <summary>True when the platform reports the network reachable by a carrier or local-area network. Sends no traffic.</summary>
    public static bool IsConnectedToInternet() => GamePlatform.Services.Reachability.Current != NetworkReachability.NotReachable;

    /// <summary>
    /// Resolves the check's host name; true when it resolves. The lookup runs off the main thread and
    /// the caller waits at most the timeout; every failure is false.
    /// </summary>
    public static bool IsConnectedToInternetOnLine()
    {
        var api = Instance;
        string host = api?.OnlineCheckHostName ?? "example.com";
        var timeout = TimeSpan.FromSeconds(api?.OnlineCheckTimeoutSeconds ?? 3f);
        try
        {
            var lookup = Task.Run(() => GamePlatform.Services.HostLookup.ResolvesAsync(host, timeout));
            return lookup.Wait(timeout + TimeSpan.FromSeconds(0.5)) && lookup.Result;
        }
        catch (AggregateException)
        {
            return false;
        }
    }

    private IEnumerator ConnectedToInternetLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(5f);
            if (ConnectedToInternet == null)
            {
                continue;
            }

            if (!IsConnectedToInternet())
            {
                ConnectedToInternet.SetActive(true);
                Time.TimeScale = 0f;
            }
            else
            {
                ConnectedToInternet.SetActive(false);
                Time.TimeScale = 1f;
            }
        }
    }
}
