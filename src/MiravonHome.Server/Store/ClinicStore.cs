using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace MiravonHome.Server.Store;

/// <summary>
/// The clinic server's own SQLite database: WAL journal, synchronous writes, and every request's writes applied whole
/// or not at all, so that a kill at any point leaves either the whole request or none of it.
/// <para>
/// Writes go through one writer thread that owns the only writing connection. It takes every write waiting, runs
/// each inside a savepoint of one transaction and commits them together (one sync for many requests), then answers
/// each: no two writers ever meet on the file's lock, and a work that fails or refuses rolls back only its own
/// savepoint. Reads run on connections of their own and never wait for the writer (WAL).
/// </para>
/// </summary>
public sealed class ClinicStore : IDisposable
{
    public const string FileName = "clinic.db";

    /// <summary>The most writes committed together.</summary>
    public const int MaxBatch = 256;

    private readonly string connectionString;
    private readonly string readConnectionString;
    private readonly BlockingCollection<WriteJob> queue = new();
    private readonly Thread writer;
    private SqliteConnection? writeConnection;

    [ThreadStatic] private static Unit? currentWrite;

    public string Path { get; }

    /// <summary>How many transactions the writer committed, and how many writes they held (for the load benchmark).</summary>
    public long Commits => Interlocked.Read(ref commits);
    public long Writes => Interlocked.Read(ref writes);
    private long commits, writes;

    public ClinicStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        var b = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        };
        connectionString = b.ToString();
        b.Mode = SqliteOpenMode.ReadOnly;
        readConnectionString = b.ToString();
        using (var c = Open())
        {
            Exec(c, null, "PRAGMA journal_mode=WAL");
            StoreMigrations.Apply(c);
        }
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "clinic-store-writer" };
        writer.Start();
    }

    /// <summary>Stops the writer (after the writes already queued) and closes the idle pooled connections of this store
    /// (the file can then be moved or deleted).</summary>
    public void ClosePool()
    {
        if (!queue.IsAddingCompleted) queue.CompleteAdding();
        if (Thread.CurrentThread != writer) writer.Join();
        using var c = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(c);
        using var r = new SqliteConnection(readConnectionString);
        SqliteConnection.ClearPool(r);
    }

    public void Dispose() => ClosePool();

    public SqliteConnection Open() => Open(connectionString);

    private static SqliteConnection Open(string cs)
    {
        var c = new SqliteConnection(cs);
        c.Open();
        using var cmd = c.CreateCommand();
        // FULL: a committed request survives a power cut as well as a kill. The busy timeout is for other processes
        // on the same file (a backup, the command-line tool): this one never contends with itself.
        cmd.CommandText = "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>Runs <paramref name="work"/> as one write, whole or not at all; any exception it throws undoes its
    /// writes and is thrown to the caller. The answer comes once the write is committed. A write asked for from inside
    /// another write joins it.</summary>
    public Task<T> WriteAsync<T>(Func<Unit, T> work)
    {
        if (currentWrite is { } inside) return Task.FromResult(work(inside));
        return Await<T>(Enqueue(u => work(u)).Done.Task);
    }

    // No captured context: a caller that blocks on the answer (a main thread) must not be needed to deliver it.
    private static async Task<T> Await<T>(Task<object?> done) => (T)(await done.ConfigureAwait(false))!;

    private WriteJob Enqueue(Func<Unit, object?> work)
    {
        var job = new WriteJob(work);
        try { queue.Add(job); }
        catch (InvalidOperationException) { throw new ObjectDisposedException(nameof(ClinicStore), "The clinic store is closed"); }
        return job;
    }

    public T Write<T>(Func<Unit, T> work)
    {
        if (currentWrite is { } inside) return work(inside);
        return (T)Enqueue(u => work(u)).Done.Task.GetAwaiter().GetResult()!;
    }

    public void Write(Action<Unit> work) => Write<int>(u => { work(u); return 0; });

    /// <summary>Runs reads on a read-only connection of their own (WAL readers never wait for the writer), inside one
    /// read transaction so that they see one state of the store.</summary>
    public T Read<T>(Func<Unit, T> work)
    {
        using var c = Open(readConnectionString);
        Exec(c, null, "BEGIN");
        try { return work(new Unit(c)); }
        finally { Exec(c, null, "COMMIT"); }
    }

    internal static int Exec(SqliteConnection c, SqliteTransaction? t, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        return cmd.ExecuteNonQuery();
    }

    private sealed class WriteJob(Func<Unit, object?> work)
    {
        public readonly Func<Unit, object?> Work = work;
        public readonly TaskCompletionSource<object?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public object? Result;
        public Exception? Error;
    }

    private void WriterLoop()
    {
        var batch = new List<WriteJob>(MaxBatch);
        try
        {
            foreach (var first in queue.GetConsumingEnumerable())
            {
                batch.Clear();
                batch.Add(first);
                while (batch.Count < MaxBatch && queue.TryTake(out var more)) batch.Add(more);
                if (!RunBatch(batch))
                {
                    // The transaction itself failed (the disk, the file): each write gets its own try.
                    foreach (var job in batch) RunBatch([job]);
                }
                foreach (var job in batch)
                {
                    if (job.Error != null) job.Done.TrySetException(job.Error);
                    else job.Done.TrySetResult(job.Result);
                }
            }
        }
        finally
        {
            writeConnection?.Dispose();
            writeConnection = null;
        }
    }

    /// <summary>One transaction over the batch; false when it could not be committed (every job then unanswered).</summary>
    private bool RunBatch(List<WriteJob> batch)
    {
        try
        {
            writeConnection ??= Open();
            var c = writeConnection;
            Exec(c, null, "BEGIN IMMEDIATE");
            var unit = new Unit(c);
            try
            {
                foreach (var job in batch)
                {
                    job.Result = null;
                    job.Error = null;
                    Exec(c, null, "SAVEPOINT job");
                    currentWrite = unit;
                    try
                    {
                        job.Result = job.Work(unit);
                        Exec(c, null, "RELEASE job");
                    }
                    catch (Exception e)
                    {
                        job.Error = e;
                        // An error that ended the whole transaction (a full disk) fails the batch.
                        Exec(c, null, "ROLLBACK TO job");
                        Exec(c, null, "RELEASE job");
                    }
                    finally { currentWrite = null; }
                }
                Exec(c, null, "COMMIT");
                Interlocked.Increment(ref commits);
                Interlocked.Add(ref writes, batch.Count);
                return true;
            }
            catch
            {
                try { Exec(c, null, "ROLLBACK"); } catch (SqliteException) { }
                throw;
            }
        }
        catch (Exception e)
        {
            // A connection in an unknown state is not used again.
            writeConnection?.Dispose();
            writeConnection = null;
            if (batch.Count == 1)
            {
                batch[0].Result = null;
                batch[0].Error ??= e;
            }
            return false;
        }
    }
}
