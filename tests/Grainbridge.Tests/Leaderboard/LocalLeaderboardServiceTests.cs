/*
 * Plays the game with the local leaderboard service and follows scores from a post or a finished
 * game into the game's database, and from there onto the leaderboard screen. Local and
 * LocalService build the service with a made-up clock, SignedIn brings a game to an answered
 * sign-in, and Listing reads the database back through the score list, independent of the running
 * service. Completions arrive only as the game is stepped, so tests step before checking logs.
 * LeaderboardManager.Ins, API and Prefs are static and are used for whichever game is running, so
 * their values are set or cleared before a check depends on them.
 */
using Grainbridge.Engine.Inputs;
using Grainbridge.Engine.Interface;
using Grainbridge.Engine.Logging;
using Grainbridge.Engine.Scenes;
using Grainbridge.Engine.Storage;
using Grainbridge.Ports;
using Grainbridge.Scenes;
using Grainbridge.Services.Leaderboard;
using Grainbridge.Tests.Ads;
using Grainbridge.Tests.Screens;
using Grainbridge.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Grainbridge.Tests.Leaderboard;

/// <summary>The game with the local leaderboard service: sign-in, scores in the game's database, the covering screen.</summary>
public class LocalLeaderboardServiceTests
{
    private const string Classic = PersistentObjectsBuilder.ClassicLeaderboardId;

    private static readonly DateTime Start = new(2026, 12, 23, 18, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Wraps the service for a game boot. The inner factory is made once, out here, so launches
    /// that share one result also share its options and its clock.
    /// </summary>
    internal static Func<ServiceContext, PlatformServices> Local(bool signInFails = false, string? name = "Ada")
    {
        var service = LocalService(signInFails, name);
        return context => new PlatformServices { Leaderboard = service(context) };
    }

    private static Func<ServiceContext, ILeaderboardService> LocalService(bool signInFails = false, string? name = "Ada")
    {
        // The clock lives in this captured variable and moves on a minute at each reading, so the
        // first report is dated 18:01 and the next 18:02. It keeps counting across a restart that
        // uses the same factory.
        var now = Start;
        var options = new LocalLeaderboardOptions
        {
            ShownLeaderboard = Classic,
            SignInFails = signInFails,
            ChosenPlayerName = name,
            AccountName = "account",
            UtcNow = () => now = now.AddMinutes(1),
        };
        return context => new LocalLeaderboardService(options, context);
    }

    /// <summary>A later launch on <paramref name="dataDir"/>, stepped until the start-up sign-in has answered.</summary>
    internal static TestGame SignedIn(Func<ServiceContext, PlatformServices> services, string? dataDir = null)
    {
        var first = TestGame.Boot(services: services, dataDir: dataDir);
        // Written during a first launch because the setting must already be stored when the
        // restarted game reads it; that game then opens on the menu, where the leaderboard button
        // is.
        Prefs.SetInt(KeySave.OpenModeClassic, 1);
        var game = first.Restart();
        // The sign-in answers during later frames, not within the call, so half a second is
        // stepped before the game is handed over.
        game.Host.StepSeconds(0.5);
        return game;
    }

    /// <summary>
    /// Returns the printed lines. With no scores that is the single sentence saying so, not an
    /// empty array.
    /// </summary>
    private static string[] Listing(string dataDirectory)
    {
        var output = new StringWriter();
        Assert.Equal(0, LeaderboardScoreList.Print(GameDatabase.PathIn(dataDirectory), output, TextWriter.Null));
        return output.ToString().TrimEnd().Split(Environment.NewLine);
    }

    [Fact]
    public void ScoresSurviveAKillRightAfterThePostReturnsAndARestart()
    {
        using var crashed = new TempDirectory();
        var game = SignedIn(Local());
        Assert.True(LeaderboardManager.Ins!.loginSuccessful);

        // No step is taken between or after these posts, so whatever the copied files hold was
        // written before Post returned.
        foreach (int score in new[] { 420, 860, 1310 })
        {
            LeaderboardManager.Ins.PostValueOnLeaderBoard(score);
        }

        // The database files as they lie on disk right now, before any completion ran, are what a killed
        // process leaves behind (the directory's lock file is held open by this copy of the game).
        foreach (var f in Directory.GetFiles(game.DataDirectory, GameDatabase.FileName + "*"))
        {
            File.Copy(f, Path.Combine(crashed.Path, Path.GetFileName(f)));
        }

        // Only the best of the three is ranked, dated by the third reading of the clock.
        Assert.Equal(["grainbridge.classic 1 \"Ada\" 1310 2026-12-23T18:03:00Z"], Listing(crashed.Path));
        // One step delivers the three waiting completions.
        game.Step();
        Assert.Equal(3, game.Runtime.Log.Lines.Count(l => l.Text == LeaderboardManager.UploadedLog));

        // The restarted game goes on with the same clock, which is why the weekly score is dated
        // 18:04.
        using var again = game.Restart();
        again.Host.StepSeconds(0.5);
        LeaderboardManager.Ins!.PostValueOnLeaderBoard(900, "weekly");
        again.Step();
        Assert.Equal(
            ["grainbridge.classic 1 \"Ada\" 1310 2026-12-23T18:03:00Z", "weekly 1 \"Ada\" 900 2026-12-23T18:04:00Z"],
            Listing(again.DataDirectory));
    }

    [Fact]
    public void WhileAnotherProgramHoldsTheDatabaseTheNameAndScoresWaitInMemoryAndAreWrittenInOrderOnceItLetsGo()
    {
        using var dir = new TempDirectory();
        // A later launch, which opens on the menu and writes no setting of its own while the lock is held.
        using (TestGame.Boot(services: Local(name: null), dataDir: dir.Path))
        {
            Prefs.SetInt(KeySave.OpenModeClassic, 1);
        }

        // The boot refuses a database it cannot write at all; here another program takes the lock just
        // after the boot's own check, as the services are made.
        var locker = new SqliteConnection($"Data Source={GameDatabase.PathIn(dir.Path)};Pooling=False");
        // The chosen name is not in the database yet, so storing it is the first write that the
        // lock holds up.
        var services = Local(name: "Ada");
        LocalLeaderboardService? service = null;
        var game = TestGame.Boot(
            services: context =>
            {
                locker.Open();
                using var begin = locker.CreateCommand();
                // The transaction stays open until the connection is disposed, and until then no
                // other connection can write. Disposing the command does not end it.
                begin.CommandText = "BEGIN EXCLUSIVE;";
                begin.ExecuteNonQuery();
                var built = services(context);
                // Keeps the concrete service, because the number of unsaved writes is not reached
                // through the game.
                service = (LocalLeaderboardService)built.Leaderboard;
                return built;
            },
            dataDir: dir.Path);
        game.Host.StepSeconds(0.5);
        Assert.Single(game.Runtime.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Leaderboard scores are not being saved to ", StringComparison.Ordinal));
        // The chosen name holds for this run even before it could be kept.
        Assert.True(game.Runtime.Log.Contains("Leaderboard: signed in as Ada"));

        foreach (int score in new[] { 700, 650 })
        {
            LeaderboardManager.Ins!.PostValueOnLeaderBoard(score);
            // Each step delivers the completion of the post before it.
            game.Step();
        }

        // A report held in memory is still answered as a success, so the player sees no failure.
        Assert.Equal(2, game.Runtime.Log.Lines.Count(l => l.Text == LeaderboardManager.UploadedLog));
        // Three writes wait: the name, 700 and 650.
        Assert.Equal(3, service!.UnsavedCount);
        // The lock stops writers but not this reader, which finds that nothing has been stored
        // yet.
        Assert.Equal(["No scores have been posted yet."], Listing(dir.Path));

        // Released: the next report waits behind the others, and the game's next save (a game's end) writes them all.
        locker.Dispose();
        LeaderboardManager.Ins!.PostValueOnLeaderBoard(600);
        game.Step();
        Prefs.Save();
        Assert.Equal(0, service.UnsavedCount);
        Assert.True(game.Runtime.Log.Contains("Leaderboard scores are being saved again to " + GameDatabase.PathIn(dir.Path)));

        // Kept once the database was free again, each report with its own moment: a later launch with no name given is still Ada.
        game.Dispose();
        // SQLite removes the write-ahead log when the last connection to the file closes: the service left none open.
        Assert.False(File.Exists(GameDatabase.PathIn(dir.Path) + "-wal"), "a connection to the database is still open");
        using var later = TestGame.Boot(services: Local(name: null), dataDir: dir.Path);
        // The date is the moment of the report, 18:01, not the later moment when it could be
        // written.
        Assert.Equal(["grainbridge.classic 1 \"Ada\" 700 2026-12-23T18:01:00Z"], Listing(dir.Path));
        using (var connection = GameDatabase.Open(GameDatabase.PathIn(dir.Path)))
        using (var scores = connection.CreateCommand())
        {
            // The ranking shows only Ada's best, so the raw rows are read by id to prove that all
            // three were written and in the order of posting.
            scores.CommandText = "SELECT group_concat(score, ' ') FROM (SELECT score FROM leaderboard_scores ORDER BY id);";
            Assert.Equal("700 650 600", scores.ExecuteScalar());
        }

        later.Host.StepSeconds(0.5);
        Assert.True(later.Runtime.Log.Contains("Leaderboard: signed in as Ada"));
    }

    [Fact]
    public void ARefusedSignInPostsNothingAndTheScreenShowsNothingYetHoldsBackInterstitials()
    {
        using var game = SignedIn(Local(signInFails: true));
        Assert.True(game.Runtime.Log.Contains(LeaderboardManager.SignInFailedLog));

        // This post asks for another sign-in, which is refused as well; the half second lets that
        // answer arrive.
        LeaderboardManager.Ins!.PostValueOnLeaderBoard(500);
        game.Host.StepSeconds(0.5);
        Assert.True(game.Runtime.Log.Contains(LeaderboardManager.SignInForPostFailedLog));

        API.AppLeaving = 0;
        game.Tap("BtnLeaderboard");

        // The hold-back is set even though no screen opens, since the manager sets it before
        // asking the service.
        Assert.Equal(15, API.AppLeaving);
        Assert.True(game.Runtime.Log.Contains(LocalLeaderboardService.NotSignedInLog));
        Assert.Null(game.Runtime.FindObject(LeaderboardScreen.RootName));
        Assert.False(game.Runtime.Platform.IsCovered);
        Assert.Equal(["No scores have been posted yet."], Listing(game.DataDirectory));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMenuButtonOpensTheRankedScreenOverTheGameAndClosingItBringsTheGameBack(bool byEscape)
    {
        using var dir = new TempDirectory();
        using (var connection = GameDatabase.Open(GameDatabase.PathIn(dir.Path), prepare: LeaderboardStore.CreateTables))
        {
            var store = new LeaderboardStore(connection);
            for (int i = 1; i <= 11; i++)
            {
                // The rivals score 999 down to 989, so Ada's 12 puts her at rank 12, two places
                // below the ten rows shown.
                store.Record(Classic, $"Rival {i}", 1000 - i, Start);
            }

            store.Record(Classic, "Ada", 12, Start);
        }

        using var game = SignedIn(Local(), dir.Path);
        // The journal component records the callbacks it receives, which shows when the game is
        // paused, focused or updated.
        var journal = new GameObject("Journal").AddComponent<JournalComponent>().Journal;
        // Lets the new component start, so its first entries are gone with the clear below.
        game.Step();
        journal.Clear();

        game.Tap("BtnLeaderboard");

        // The game went to the background at the click, and steps no frame while the screen is up.
        Assert.Equal(["c.Focus:False", "c.Pause:True"], journal.Where(l => !l.StartsWith("c.Update@", StringComparison.Ordinal)).ToArray());
        Assert.True(game.Runtime.Platform.IsCovered);
        journal.Clear();
        double gameTime = game.Runtime.Clock.TimeAsDouble;
        // Thirty steps under the screen must add no journal entry and leave the game clock where
        // it was.
        game.Step(30);
        Assert.Empty(journal);
        Assert.Equal(gameTime, game.Runtime.Clock.TimeAsDouble);
        for (int rank = 1; rank <= 10; rank++)
        {
            Assert.NotNull(game.Runtime.FindObject($"LeaderboardRow{rank}"));
        }

        Assert.Null(game.Runtime.FindObject("LeaderboardRow11"));
        // The mark sits inside the player's own row. That row is named after rank 12 although it
        // is the eleventh shown, as rank 11 is left out.
        var own = game.Object(LeaderboardScreen.OwnRowMarkName).Parent!;
        Assert.Equal("LeaderboardRow12", own.Name);
        Assert.Equal("Ada", own.FindChild("LeaderboardRow12Player")!.GetComponent<Text>()!.Value);

        journal.Clear();
        if (byEscape)
        {
            // Escape and the close button must lead to the same state, so both cases share the
            // checks below.
            game.Press(Key.Escape);
        }
        else
        {
            game.Tap(LeaderboardScreen.CloseButtonName);
        }

        Assert.Null(game.Runtime.FindObject(LeaderboardScreen.RootName));
        Assert.False(game.Runtime.Platform.IsCovered);
        // Coming back mirrors leaving: focus then pause on the way out, pause then focus on the
        // way in. Only the first two entries are compared, as later ones are not the point here.
        Assert.Equal(["c.Pause:False", "c.Focus:True"], journal.Take(2).ToArray());
        // The regained focus started the hold-back countdown, whose first second counts at once.
        Assert.Equal(LeaderboardManager.LeavingHoldBackSeconds - 1, API.AppLeaving);
        Assert.True(API.countingDown);
        game.Step();
        Assert.Contains(journal, line => line.StartsWith("c.Update@", StringComparison.Ordinal));
        Assert.True(game.Shown("Menu"));
    }

    [Fact]
    public void BackFromTheScreenTheFocusInterstitialAndEveryRequestAreHeldBackUntilTheCountdownEnds()
    {
        // An interstitial is ready from the start, so when none is shown the hold-back is the
        // reason and not a missing advert.
        using var ads = AdGame.Boot(leaderboard: LocalService()).WithInterstitialReady();
        ads.StepSeconds(0.5);
        Assert.True(LeaderboardManager.Ins!.loginSuccessful);

        LeaderboardManager.Ins.ShowLeaderBoard();
        Assert.True(ads.Runtime.Platform.IsCovered);
        // These three seconds pass under the screen, where game time stands still, so they take
        // nothing off the hold-back.
        ads.StepSeconds(3);
        ads.Game.Tap(LeaderboardScreen.CloseButtonName);
        Assert.False(ads.Runtime.Platform.IsCovered);

        // The return offers the focus interstitial, which the hold-back refuses.
        ads.StepGameSeconds(0.2);
        Assert.True(ads.Logged("AppLeaving: 14"));
        Assert.Empty(ads.Mediation.Inter.Shows);

        int continued = 0;
        // With the 0.2 before it, 13.4 seconds of game time have passed. The count fell from 15 to
        // 14 at once and then by one a second, so 13 full seconds leave 1.
        ads.StepGameSeconds(13.2);
        Assert.Equal(1, API.AppLeaving);
        API.ShowFull(() => continued++, "null");
        // A refused request runs its continuation straight away, so the game carries on without an
        // advert.
        Assert.Equal(1, continued);
        Assert.Empty(ads.Mediation.Inter.Shows);

        // Fourteen seconds of game time after the return the count is out and the next request shows an advert.
        ads.StepGameSeconds(0.7);
        Assert.Equal(0, API.AppLeaving);
        API.ShowFull(() => continued++, "null");
        Assert.Single(ads.Mediation.Inter.Shows);
        // The continuation has not run again, because this time an advert is on show.
        Assert.Equal(1, continued);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFinishedClassicGamePostsItsScoreAndAChallengeDoesNot(bool challenge)
    {
        using var dir = new TempDirectory();
        string band = dir.File("band.txt");
        File.WriteAllLines(band, [new string('0', 80), new string('0', 80)]);
        var first = TestGame.Boot(dataDir: dir.Path, services: Local());
        Prefs.SetInt(KeySave.OpenModeClassic, 1);
        // The first launch only stores the setting. It has to be closed before the next boot on
        // the same directory, as a running game holds the directory's lock file open.
        first.Dispose();
        using var game = TestGame.Boot(dataDir: dir.Path, services: Local(), boardFixture: band);
        game.Host.StepSeconds(0.5);

        game.Tap(challenge ? "BtnChallenge" : "BtnClassic");
        game.Tap("PanelTapToPlay");
        Assert.True(game.DropUntilLost());
        // The post made at the end of the game gets its answer in this step, and only then is the
        // upload logged.
        game.Step();

        var lines = Listing(dir.Path);
        if (challenge)
        {
            Assert.Equal(["No scores have been posted yet."], lines);
        }
        else
        {
            // Makes sure the game really scored, so the comparison below is not met by a zero.
            Assert.True(GameManager.TotalCheckPoint > 0);
            Assert.StartsWith($"grainbridge.classic 1 \"Ada\" {GameManager.TotalCheckPoint} ", Assert.Single(lines));
            Assert.True(game.Runtime.Log.Contains(LeaderboardManager.UploadedLog));
        }
    }

    [Fact]
    public void TheScreenLeavesOutAScoreWithADamagedDateSayingSoOnceAndRanksTheRest()
    {
        using var dir = new TempDirectory();
        using (var connection = GameDatabase.Open(GameDatabase.PathIn(dir.Path), prepare: LeaderboardStore.CreateTables))
        {
            var store = new LeaderboardStore(connection);
            store.Record(Classic, "Rival", 900, Start);
            store.Record(Classic, "Ada", 12, Start);
            // Ben is the third row and has the highest score, so he would lead the list if his
            // date could be read. Without him Rival and Ada take ranks 1 and 2 with no gap.
            store.Record(Classic, "Ben", 5000, Start);
            using var damage = connection.CreateCommand();
            damage.CommandText = "UPDATE leaderboard_scores SET reported_at = '23/12/2026 lunchtime' WHERE player = 'Ben';";
            damage.ExecuteNonQuery();
        }

        using var game = SignedIn(Local(), dir.Path);
        // Opens the screen twice: the scores are left out both times, but the log may hold only
        // one warning about them.
        for (int opening = 0; opening < 2; opening++)
        {
            game.Tap("BtnLeaderboard");
            Assert.NotNull(game.Runtime.FindObject(LeaderboardScreen.RootName));
            Assert.Equal("Rival", game.Object("LeaderboardRow1Player").GetComponent<Text>()!.Value);
            Assert.Equal("Ada", game.Object("LeaderboardRow2Player").GetComponent<Text>()!.Value);
            Assert.Null(game.Runtime.FindObject("LeaderboardRow3"));
            // The screen covers the game, so it must be closed before the menu button can be
            // tapped again.
            game.Tap(LeaderboardScreen.CloseButtonName);
        }

        var told = Assert.Single(game.Runtime.Log.Lines, l => l.Text.Contains("cannot be read"));
        Assert.Equal(LogLevel.Warning, told.Level);
        Assert.Equal(
            "Leaderboard: score row 3 (grainbridge.classic, \"Ben\", 5000): its date \"23/12/2026 lunchtime\" cannot be read, so it is left out.",
            told.Text);
    }
}
