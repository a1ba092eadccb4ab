using System.Buffers.Binary;
using Grainbridge.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Engine;

/// <summary>
/// The database files a game leaves when it is killed: copied while its store is open, which is what
/// the disk holds after a kill (the main file, the -wal with the writes since the last checkpoint, the
/// -shm its writer kept). The main file holds MaxPoints 4321; then round N sets key <c>kN</c>, then
/// MaxPoints to 5000 + N, each write a transaction of its own, so what a reader finds is a prefix of
/// the writes.
/// </summary>
internal static class KilledGameFiles
{
    public const int MainFileBest = 4321;

    /// <summary>
    /// Makes <paramref name="rounds"/> rounds after the checkpoint; with <paramref name="checkpointAfter"/>,
    /// another connection copies the log into the main file after that many (as SQLite's own passive
    /// checkpoint does), so the later writes start the log again over the earlier frames.
    /// </summary>
    public static string Make(string directory, int rounds, int? checkpointAfter = null)
    {
        string live = Path.Combine(directory, "live", "g.db");
        Directory.CreateDirectory(Path.GetDirectoryName(live)!);
        string path = Path.Combine(directory, "g.db");
        using (var store = new StoredSettings(live))
        {
            store.SetInt("MaxPoints", MainFileBest);
            store.Save();
            for (int i = 0; i < rounds; i++)
            {
                store.SetInt($"k{i}", i);
                store.SetInt("MaxPoints", 5000 + i);
                if (i + 1 == checkpointAfter)
                {
                    using var other = new SqliteConnection($"Data Source={live};Pooling=False");
                    other.Open();
                    using var checkpoint = other.CreateCommand();
                    checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    checkpoint.ExecuteNonQuery();
                }
            }

            foreach (string suffix in Suffixes)
            {
                File.Copy(live + suffix, path + suffix);
            }
        }

        return path;
    }

    public static readonly string[] Suffixes = { "", "-wal", "-shm" };

    /// <summary>The bytes of the database's files that exist, by suffix.</summary>
    public static Dictionary<string, byte[]> Snapshot(string path) =>
        Suffixes.Where(s => File.Exists(path + s)).ToDictionary(s => s, s => File.ReadAllBytes(path + s));

    /// <summary>How many writes of <paramref name="rounds"/> rounds the store holds (two a round); it checks they are a prefix of them.</summary>
    public static int WritesFound(StoredSettings store, int rounds)
    {
        int keys = Enumerable.Range(0, rounds).TakeWhile(i => store.HasKey($"k{i}")).Count();
        Assert.All(Enumerable.Range(keys, rounds - keys), i => Assert.False(store.HasKey($"k{i}")));
        int best = store.GetInt("MaxPoints");
        if (keys > 0 && best == 5000 + keys - 1)
        {
            return 2 * keys;
        }

        // The last round's key is in, its MaxPoints not yet.
        Assert.Equal(keys <= 1 ? MainFileBest : 5000 + keys - 2, best);
        return Math.Max(0, (2 * keys) - 1);
    }

    /// <summary>Damages the -wal as the name says; in the middle means the frame halfway along.</summary>
    public static void Damage(string logPath, string damage)
    {
        var log = File.ReadAllBytes(logPath);
        int frameSize = 24 + (int)BinaryPrimitives.ReadUInt32BigEndian(log.AsSpan(8));
        int frames = (log.Length - 32) / frameSize;
        int middle = 32 + (frames / 2 * frameSize);
        int last = 32 + ((frames - 1) * frameSize);
        switch (damage)
        {
            case "a frame cut short":
                log = log[..(middle + 1000)];
                break;
            case "a frame whose checksum fails":
                log[middle + 24 + 500] ^= 0x40;
                break;
            case "a frame whose salt fails":
                log[middle + 9] ^= 0x01;
                break;
            case "a damaged header":
                log[12] ^= 0x01;
                break;
            case "a damaged last frame":
                log[last + 24 + 100] ^= 0x01;
                break;
            case "garbage appended":
                log = log.Concat(Enumerable.Repeat((byte)0xAB, 7000)).ToArray();
                break;
            case "a torn frame at its end":
                // What a writer killed between a frame's header and its page leaves: the header, with
                // this log's salts, and whatever the page's place held (here zeros).
                var torn = new byte[frameSize];
                log.AsSpan(last, 24).CopyTo(torn);
                torn[3] ^= 0x01;
                log = log.Concat(torn).ToArray();
                break;
            case "intact":
                break;
            default:
                throw new ArgumentException(damage);
        }

        File.WriteAllBytes(logPath, log);
    }
}
