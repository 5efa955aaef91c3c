/*
 * Measures the game screen while coin changes are written to the local cloud database, optionally
 * with that database locked by another connection. Start signs in, takes the lock if asked, and
 * builds the screen through HostRun; Frame raises the profile's coins at intervals and steps the
 * screen. Dispose lets the lock go, pumps the main-thread queue until the writes are through, and
 * compares the stored coins with the profile. The sign-in is static and shared by later runs in
 * the process.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Memfit.Model.GameSettings;
using Memfit.Model.Profile;
using Memfit.Platform.Engine.Host;
using Memfit.Platform.Raylib;
using Memfit.Platform.Services;
using Memfit.Shell;
using Microsoft.Data.Sqlite;

namespace Memfit.FrameBench;

/// <summary>
/// The game screen of the <c>scenery</c> scene over the real desktop services, signed in, with a coin writer
/// started every sixth frame (ten a second, far more than play makes). With <c>locked</c>, a second connection
/// holds an exclusive write transaction with one insert on <c>cloud.db</c> for the whole run, as the sqlite3 shell
/// left open would; the lock goes at the end and the run then checks that every write landed, in order.
/// </summary>
internal sealed class CloudRun : IBenchRun
{
    private const int FramesPerWrite = 6;

    /// <summary>
    /// Shared between runs, so a second run goes on with the same folder, user and coin count. That
    /// is why Dispose compares with the profile's total and not with _writes.
    /// </summary>
    private static string? _folder;
    private static string? _userId;

    private readonly HostRun _screen;
    private readonly SqliteConnection? _lock;
    private readonly string _name;
    private int _frames;
    private int _writes;

    private CloudRun(HostRun screen, SqliteConnection? holder, string name)
    {
        _screen = screen;
        _lock = holder;
        _name = name;
    }

    public static CloudRun Start(GameHost host, RaylibRenderer backend, bool locked)
    {
        // Has to come before the lock: it sets the folder that Open uses, and its own document
        // write could not finish while another connection holds the database.
        SignIn();
        var holder = locked ? HoldLock() : null;
        var screen = HostRun.Start(host, GameScreens.Gameplay, withTransitions: false, backend);
        return new CloudRun(screen, holder, locked ? "cloudlocked" : "cloud");
    }

    public void Frame(float dt)
    {
        // Fires on frames 0, 6, 12 and so on, so 600 frames start 100 writes.
        if (_frames++ % FramesPerWrite == 0)
        {
            StaticGameSettings.Profile.Coins++;
            _writes++;
        }

        _screen.Frame(dt);
    }

    public void Dispose()
    {
        _screen.Dispose();
        var released = Stopwatch.GetTimestamp();
        // The transaction was never committed, so closing its connection rolls the inserted row
        // back and frees the database for the waiting writers.
        _lock?.Dispose();
        var database = (SqliteCloudDocumentDatabase)PlatformServices.CloudDatabase;
        // Nothing steps the host any more, so the queue is drained by hand. Both conditions are
        // needed, as the database may be idle while its results still wait in the queue. After 30
        // seconds the loop gives up and the report shows whatever was stored.
        while (!(database.IsIdle && MainThread.Queue.PendingCount == 0) && Stopwatch.GetElapsedTime(released) < TimeSpan.FromSeconds(30))
        {
            MainThread.Queue.Drain();
            Thread.Sleep(1);
        }

        var stored = StoredCoins();
        var expected = StaticGameSettings.Profile.Coins;
        Console.WriteLine(
            $"{_name}: {_writes} coin writers started; stored Coins {stored} (profile {expected}, " +
            $"{(stored == expected ? "all landed" : "NOT all landed")}) {Stopwatch.GetElapsedTime(released).TotalMilliseconds:F0} ms after " +
            (_lock is null ? "the run" : "the lock went"));
    }

    private static void SignIn()
    {
        if (_userId is not null)
        {
            return;
        }

        // A new name for each process, so the run starts without an earlier database.
        _folder = Path.Combine(Path.GetTempPath(), "memfit-bench-" + Guid.NewGuid().ToString("N"));
        PlatformServices.InstallDesktop(new GameOptions { DataDir = _folder });
        var games = PlatformServices.GameServices;
        var auth = PlatformServices.Authentication;
        games.Activate();
        Wait(games.SignInLocalPlayerAsync());
        var code = Wait(games.RequestServerAuthCodeAsync(false)) ?? throw new InvalidOperationException("no server code");
        var user = Wait(auth.SignInWithCredentialAsync(auth.GetGameServicesCredential(code))).User
            ?? throw new InvalidOperationException("the local sign-in refused the bench");
        // Starts the stored count at a known 0 and makes sure the row that StoredCoins reads
        // exists.
        var document = new PlayerData { Coins = 0, PurchasedAddOns = [], EquippedAddOns = [], ChallengeCounts = [] };
        Wait(PlatformServices.CloudDatabase.SetDocumentAsync("users", user.UserId, document, SetMode.Overwrite));
        ProfileInitializer.servicesInitialized = true;
        ProfileInitializer.userAuthenticated = true;
        // Set last, so a sign-in that throws leaves it null and the next call tries again.
        _userId = user.UserId;
    }

    /// <summary>
    /// Returns a connection that the caller still has to open. Pooling is off so that disposing
    /// really closes it, which is what releases the lock.
    /// </summary>
    private static SqliteConnection Open() =>
        new(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_folder!, SqliteCloudDocumentDatabase.FileName), Pooling = false }.ToString());

    private static SqliteConnection HoldLock()
    {
        var connection = Open();
        connection.Open();
        using var command = connection.CreateCommand();
        // There is no COMMIT, so the lock lasts as long as the returned connection, although the
        // command itself is disposed here.
        command.CommandText = "BEGIN EXCLUSIVE; INSERT INTO documents VALUES ('bench', 'lock', '{}')";
        command.ExecuteNonQuery();
        return connection;
    }

    private static int StoredCoins()
    {
        using var connection = Open();
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT body FROM documents WHERE collection = 'users' AND id = $id";
        command.Parameters.AddWithValue("$id", _userId);
        return (int)JsonNode.Parse((string)command.ExecuteScalar()!)!["Coins"]!;
    }

    /// <summary>
    /// Blocking on the task would stop this thread from draining the queue, and a task with a
    /// continuation queued there would never complete. GetResult rethrows a failure as the original
    /// exception, not wrapped in an AggregateException.
    /// </summary>
    private static T Wait<T>(Task<T> task)
    {
        while (!task.IsCompleted)
        {
            MainThread.Queue.Drain();
            Thread.Sleep(1);
        }

        return task.GetAwaiter().GetResult();
    }

    private static void Wait(Task task)
    {
        while (!task.IsCompleted)
        {
            MainThread.Queue.Drain();
            Thread.Sleep(1);
        }

        task.GetAwaiter().GetResult();
    }
}
