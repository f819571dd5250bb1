/*
 * Tests the SQLite write queue and the schema check at server start, each on a temporary database
 * file of its own. The queue test sends in many units, some of which throw, and then counts the
 * rows over a separate connection; the schema test starts a server on a file marked with a higher
 * version and again on a migrated one.
 */
using Microsoft.Data.Sqlite;
using SchoolServer.Storage;

namespace SchoolServer.Tests.Storage;

public sealed class WriteQueueTests
{
    [Fact]
    public async Task A_failing_unit_is_undone_alone_while_the_rest_of_its_batch_commits()
    {
        string path = Path.Combine(Path.GetTempPath(), $"writequeue-{Guid.NewGuid():N}.db");
        string connectionString = SqliteDatabase.ConnectionString(path);
        SqliteDatabase.Migrate(connectionString);
        try
        {
            await using (var queue = new WriteQueue(connectionString, flushEveryCommit: true))
            {
                // ToList starts all 300 units before any is awaited, which lets the queue gather
                // them into batches.
                var units = Enumerable.Range(0, 300).Select(i => queue.RunAsync(connection =>
                {
                    using var command = connection.CreateCommand();
                    command.CommandText = "INSERT INTO schools (name) VALUES ($n)";
                    command.Parameters.AddWithValue("$n", "school " + i);
                    command.ExecuteNonQuery();
                    // Thrown after the insert has run, so the queue has to undo work already done,
                    // not merely skip the unit.
                    if (i % 7 == 0) throw new InvalidOperationException("unit " + i);
                    return i;
                })).ToList();

                foreach (var (unit, i) in units.Select((u, i) => (u, i)))
                {
                    if (i % 7 == 0) await Assert.ThrowsAsync<InvalidOperationException>(() => unit);
                    else Assert.Equal(i, await unit);
                }
            }

            using var check = new SqliteConnection(connectionString);
            check.Open();
            using var count = check.CreateCommand();
            // substr from position 8 skips "school ", so "school 14" gives 14. The sum counts rows
            // left behind by units that threw.
            count.CommandText = "SELECT COUNT(*), SUM(CAST(substr(name, 8) AS INTEGER) % 7 = 0) FROM schools";
            using var reader = count.ExecuteReader();
            reader.Read();
            // The multiples of 7 from 0 to 294 are 43, which leaves 257 rows.
            Assert.Equal(300 - 43, reader.GetInt64(0));
            Assert.Equal(0, reader.GetInt64(1));
        }
        finally
        {
            // Pooled connections keep the file open after they are disposed, so the pools are
            // emptied before the delete.
            SqliteConnection.ClearAllPools();
            File.Delete(path);
        }
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused_and_an_older_one_is_migrated()
    {
        string path = Path.Combine(Path.GetTempPath(), $"schema-{Guid.NewGuid():N}.db");
        try
        {
            // Without pooling the file is released at the end of this block, ready for the server
            // start and the delete.
            using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                connection.Open();
                SqliteDatabase.Execute(connection, "PRAGMA user_version = 99;");
            }
            await Assert.ThrowsAsync<InvalidOperationException>(() => SchoolServerHost.StartAsync(path));

            File.Delete(path);
            SqliteDatabase.Migrate(SqliteDatabase.ConnectionString(path));
            SqliteDatabase.Migrate(SqliteDatabase.ConnectionString(path)); // a second start changes nothing
            await using var server = await SchoolServerHost.StartAsync(path);
            Assert.Equal(path, server.DatabasePath);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            File.Delete(path);
        }
    }
}
