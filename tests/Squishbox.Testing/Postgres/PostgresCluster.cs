/*
 * Runs PostgreSQL's own command-line tools to create, start and stop a private server. The
 * constructor does everything in order: find or install the binaries, create the folder, pick a
 * port, initialise the data and start the server. NewDatabase then gives each caller its own
 * database on it, and Dispose stops the server before deleting the folder. Every tool goes through
 * Run, which turns a timeout or a non-zero exit code into an exception.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Squishbox.Testing.Postgres;

/// <summary>
/// A throwaway PostgreSQL cluster in a temporary folder, listening on a free loopback port, made
/// from Debian's package (installed by ".ci/ensure-postgres" when missing) and removed on dispose.
/// As root, the cluster runs as the package's "postgres" user, since initdb refuses root.
/// Failing to get one throws: a test that needs PostgreSQL fails, it does not skip.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public const string USER = "app";

    private readonly string _bin;
    private readonly bool _asPostgresUser;
    private int _databases;

    /// <param name="durable">false switches fsync off, which is fine for tests and wrong for measurements.</param>
    public PostgresCluster(bool durable = false)
    {
        _bin = FindBin() ?? InstallAndFind();
        _asPostgresUser = Environment.UserName == "root";
        Folder = Directory.CreateTempSubdirectory("squishbox-pg-").FullName;
        // The temporary folder belongs to root at this point, and initdb, run as postgres, must be
        // able to write to it.
        if (_asPostgresUser)
            Run("chown", ["postgres:postgres", Folder]);
        Port = FreePort();
        Pg("initdb", ["-D", Folder, "-A", "trust", "-U", USER, "--no-sync", "-E", "UTF8"]);
        // The socket directory is the cluster's own folder, so the postgres user can write there
        // and clusters do not meet in a shared one.
        var options = $"-p {Port} -k {Folder} -c listen_addresses=127.0.0.1 -c max_connections=300" + (durable ? "" : " -c fsync=off -c synchronous_commit=off");
        // With -w, pg_ctl returns once the server accepts connections, or fails after 60 seconds,
        // so a constructed cluster is ready for use.
        Pg("pg_ctl", ["-D", Folder, "-o", options, "-l", Path.Combine(Folder, "server.log"), "-w", "-t", "60", "start"]);
    }

    public string Folder { get; }

    public int Port { get; }

    /// <summary>A connection string to a new, empty database of this cluster.</summary>
    public string NewDatabase()
    {
        // The atomic counter keeps names distinct under parallel calls: process 4242 gets t4242_1,
        // then t4242_2.
        var name = $"t{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        Pg("createdb", ["-h", "127.0.0.1", "-p", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "-U", USER, name]);
        // The pool limit applies per database, so six full pools of 50 reach the server's
        // max_connections of 300.
        return $"Host=127.0.0.1;Port={Port};Username={USER};Database={name};Maximum Pool Size=50";
    }

    public void Dispose()
    {
        try
        {
            // Immediate mode skips the orderly shutdown, as the data is deleted next; the folder
            // goes even when stopping fails.
            Pg("pg_ctl", ["-D", Folder, "-m", "immediate", "-w", "stop"]);
        }
        finally
        {
            Directory.Delete(Folder, recursive: true);
        }
    }

    private void Pg(string tool, string[] arguments)
    {
        var path = Path.Combine(_bin, tool);
        if (_asPostgresUser)
            Run("runuser", ["-u", "postgres", "--", path, .. arguments]);
        else
            Run(path, arguments);
    }

    private static void Run(string file, string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        // Both streams are drained while the process runs, since a full pipe would block it and
        // the wait would end in the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish");
        }

        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} failed ({process.ExitCode}): {output.Result}{error.Result}");
    }

    private static string? FindBin()
    {
        const string ROOT = "/usr/lib/postgresql";
        if (!Directory.Exists(ROOT))
            return null;
        // Picks the highest major version that has initdb. The folder name is compared as a
        // number, so 10 ranks above 9, where text order would reverse them; a name that is not a
        // number counts as 0.
        return Directory.GetDirectories(ROOT)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")))
            .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var major) ? major : 0)
            .FirstOrDefault();
    }

    private static string InstallAndFind()
    {
        var script = Path.Combine(RepositoryRoot(), ".ci", "ensure-postgres");
        Run("bash", [script]);
        return FindBin() ?? throw new InvalidOperationException("PostgreSQL is not installed and .ci/ensure-postgres did not install it");
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds the solution file, so the working
    /// directory does not matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Squishbox.slnx")))
                return folder.FullName;
        }

        throw new InvalidOperationException("The repository root (Squishbox.slnx) was not found above " + AppContext.BaseDirectory);
    }

    private static int FreePort()
    {
        // Binding to port 0 makes the system pick an unused port; the listener is closed on return
        // so that the server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
