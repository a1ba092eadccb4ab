/*
 * Checks that the platform services belong to one engine at a time and do not disturb the game.
 * The first test boots, restarts and disposes twice on one data directory, using a factory that
 * remembers each service it builds, and looks for leftovers in statics, connections and stored
 * events. The others cover a boot without a factory and the separate random generator handed to
 * services through ServiceContext.
 */
using System.Reflection;
using Grainbridge.Boot;
using Grainbridge.Engine;
using Grainbridge.Engine.Randomness;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Services.Analytics;
using Grainbridge.Tests.Support;

namespace Grainbridge.Tests.Boot;

public class PlatformServicesTests
{
    [Fact]
    public void BootRestartAndDisposeTwiceLeaveNoConnectionServiceOrStaticOfAnEarlierEngine()
    {
        using var dir = new TempDirectory();
        var built = new List<(ServiceContext Context, LocalAnalyticsService Analytics)>();
        Func<ServiceContext, PlatformServices> factory = c =>
        {
            var analytics = new LocalAnalyticsService(c);
            built.Add((c, analytics));
            return new PlatformServices { Analytics = analytics };
        };

        for (int round = 0; round < 2; round++)
        {
            var game = TestGame.Boot(services: factory, dataDir: dir.Path);
            game.Step();
            GamePlatform.Analytics.LogEvent($"before restart {round}", []);
            var earlier = game.Runtime;

            game = game.Restart();
            game.Step();
            // The last service built belongs to the restarted game. Getting an older one here
            // would mean the static access point survived the restart.
            Assert.Same(built[^1].Analytics, GamePlatform.Analytics);
            Assert.Empty(StaticsHoldingAnotherEngine(game.Runtime));
            Assert.NotSame(earlier, game.Runtime);
            GamePlatform.Analytics.LogEvent($"after restart {round}", []);

            game.Dispose();
            Assert.Throws<InvalidOperationException>(() => GamePlatform.Services);
            // SQLite removes the write-ahead log when the last connection to the file closes.
            Assert.False(File.Exists(GameDatabase.PathIn(dir.Path) + "-wal"), "a connection to the database is still open");
        }

        // Two rounds with a boot and a restart each make four builds, and each must have produced
        // its own service.
        Assert.Equal(4, built.Select(b => b.Analytics).Distinct().Count());
        Assert.All(built, b => Assert.Equal(dir.Path, b.Context.DataDirectory));
        // Both rounds share one file, so all four events must be there in the order they were
        // logged. The filter drops events that the game logs by itself.
        Assert.Equal(
            ["before restart 0", "after restart 0", "before restart 1", "after restart 1"],
            AnalyticsEventTable.ReadAll(GameDatabase.PathIn(dir.Path)).Select(e => e.Name).Where(n => n.Contains("restart")));
    }

    [Fact]
    public void WithoutAServicesFactoryTheFirstUseSaysWhatIsMissing()
    {
        // Starting without a factory is allowed, and the failure comes only when a service is
        // asked for.
        using var runtime = GameBoot.Start(new GameBootOptions { Seed = 1 });

        var e = Assert.Throws<InvalidOperationException>(() => GamePlatform.Analytics);

        Assert.Contains("ServicesFactory", e.Message);
    }

    [Fact]
    public void TheServicesDrawFromTheirOwnSeededGeneratorNeverTheGames()
    {
        var draws = new List<int[]>();
        for (int boot = 0; boot < 2; boot++)
        {
            ServiceContext? context = null;
            using var runtime = GameBoot.Start(new GameBootOptions
            {
                Seed = 5,
                StartScene = Scenes.BootSceneBuilder.BuildIndex,
                ServicesFactory = c =>
                {
                    context = c;
                    return new PlatformServices();
                },
            });
            // Taken after the boot, which may draw numbers itself, so that only the eight service
            // draws lie between this count and the check below.
            long gameDraws = runtime.Random.Draws;

            draws.Add(Enumerable.Range(0, 8).Select(_ => context!.Random.Range(0, 1000)).ToArray());

            Assert.Equal(gameDraws, runtime.Random.Draws);
        }

        // The same seed must give the services the same numbers on each boot, yet not the numbers
        // the game's own generator gives for seed 5. Equal sequences would mean the two share a
        // seed unchanged.
        Assert.Equal(draws[0], draws[1]);
        var gameSequence = new RandomSource(5);
        Assert.NotEqual(draws[0], Enumerable.Range(0, 8).Select(_ => gameSequence.Range(0, 1000)));
    }

    /// <summary>Every mutable static of the game's assemblies that holds an object belonging to an engine other than <paramref name="current"/>.</summary>
    private static IEnumerable<string> StaticsHoldingAnotherEngine(EngineRuntime current)
    {
        foreach (var assembly in GameAssemblies.All)
        {
            foreach (FieldInfo field in FreshProcess.MutableStatics(assembly))
            {
                // Finds the engine behind a static's value. Null and values of other types count
                // as the current engine's, so they are not reported.
                var owner = field.GetValue(null) switch
                {
                    Component c => c.GameObject.Runtime,
                    GameObject o => o.Runtime,
                    EngineRuntime r => r,
                    _ => current,
                };
                if (owner != current)
                {
                    yield return $"{field.DeclaringType!.FullName}.{field.Name}";
                }
            }
        }
    }
}
