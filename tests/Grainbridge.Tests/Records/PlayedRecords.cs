using Grainbridge.Records;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Records;

/// <summary>Two classic games of one session, played once for every test of a class.</summary>
public sealed class PlayedRecords
{
    public PlayedRecords()
    {
        var records = RecordKit.PlaySession(seed: 3, games: 2);
        First = records[0];
        Second = records[1];
    }

    public GameRecord First { get; }

    public GameRecord Second { get; }
}
