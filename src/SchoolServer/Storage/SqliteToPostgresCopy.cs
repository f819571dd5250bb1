/*
 * Moves a school between databases in one method, Copy, whose phases build on each other. It
 * migrates the file and opens a read snapshot on it, locks the target's tables, refuses clashing
 * names and fixes an id offset per table. CopyRows then streams table after table through a binary
 * COPY, with a callback that shifts ids and references by those offsets. Last, the id sequences
 * are moved past the new rows, the counts are compared and the transaction is committed; an
 * exception before that leaves it uncommitted.
 */
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;

namespace SchoolServer.Storage;

/// <summary>
/// Copies one school's SQLite file into a PostgreSQL database that may already hold other schools:
/// every row gets a new id above those in use (references follow), the file's guest account merges
/// into the database's, and the counts of what arrived are checked against the file before the
/// copy is committed. All of it is one transaction: a refusal or a failure leaves the database as
/// it was. Servers on the database wait while the copy runs; stop the one serving the file first,
/// since what it writes after the copy has started is not copied.
/// </summary>
internal static class SqliteToPostgresCopy
{
    // Our own table names, in the order references need them; never anything a user typed.
    // Teachers' sessions stay behind: a teacher signs in again on the new database.
    private static readonly string[] s_tables =
        ["schools", "classes", "users", "sessions", "stage_results", "star_documents", "session_reports", "teachers", "teacher_audit"];
    /// <summary>
    /// star_documents is missing because its rows are keyed by user_id and have no id of their own
    /// to shift. A new table with an id belongs in both lists, and in the lock and the copy steps
    /// of Copy.
    /// </summary>
    private static readonly string[] s_tablesWithIds =
        ["schools", "classes", "users", "sessions", "stage_results", "session_reports", "teachers", "teacher_audit"];

    /// <summary>The rows copied per table, in copy order.</summary>
    public static IReadOnlyList<(string Table, long Rows)> Copy(string sqlitePath, PostgresSchoolStore target, string guestLoginId)
    {
        // Checked first, because the connection string opens in create mode and would make an
        // empty database at a mistyped path.
        if (!File.Exists(sqlitePath)) throw new AdminException($"there is no database file {sqlitePath}");
        string sqliteConnection = SqliteDatabase.ConnectionString(sqlitePath);
        // The file is brought to the current schema first, so its columns are the ones copied below.
        SqliteDatabase.Migrate(sqliteConnection);
        using var source = SqliteDatabase.Open(sqliteConnection, flushEveryCommit: true);
        // One read transaction: every table is copied as it was at the same moment.
        using var snapshot = source.BeginTransaction(deferred: true);

        using var connection = target.Source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // Blocks other writers until the commit, so the names, largest ids and row counts read
        // below stay true while the copy runs.
        PostgresDatabase.Execute(connection, transaction,
            "LOCK TABLE schools, classes, users, sessions, stage_results, star_documents, session_reports, teachers, teacher_audit IN EXCLUSIVE MODE");

        // The file's guests are not copied but mapped to this account, so it has to exist
        // beforehand.
        long guestId = Convert.ToInt64(Scalar(connection, transaction,
            "SELECT id FROM users WHERE lower(login_id) = lower(@login) AND is_guest", ("login", guestLoginId))
            ?? throw new AdminException("the PostgreSQL database has no guest account"));
        // The first read of the file, which is when the deferred transaction takes its snapshot.
        // The file can hold several guests, since a changed guest login ID leaves the earlier
        // account in place; all of them map to the one guest.
        var sourceGuests = ReadIds(source, snapshot, "SELECT id FROM users WHERE is_guest <> 0");
        RefuseTaken(connection, transaction, "school", "SELECT name FROM schools", ReadTexts(source, snapshot, "SELECT name FROM schools"));
        // Guests are left out on both sides: they merge, so an equal guest login ID is no clash.
        RefuseTaken(connection, transaction, "login ID", "SELECT login_id FROM users WHERE NOT is_guest",
            ReadTexts(source, snapshot, "SELECT login_id FROM users WHERE is_guest = 0"));
        RefuseTaken(connection, transaction, "teacher's login ID", "SELECT login_id FROM teachers",
            ReadTexts(source, snapshot, "SELECT login_id FROM teachers"));

        // The sequence can be ahead of the largest id, for example after rows were deleted, so the
        // higher of the two is the offset: with a largest id of 40 and a sequence at 52, the
        // file's id 1 becomes 53. An empty table with an unused sequence gives 0, and the ids stay
        // as they are.
        var offset = s_tablesWithIds.ToDictionary(table => table, table => Convert.ToInt64(Scalar(connection, transaction,
            $"SELECT GREATEST(COALESCE(MAX(id), 0), COALESCE(pg_sequence_last_value(pg_get_serial_sequence('{table}', 'id')::regclass), 0)) FROM {table}")));
        // Other schools' rows may already be in these tables, so only the growth from here on can
        // be compared with the file.
        var before = s_tables.ToDictionary(table => table, table => Count(connection, transaction, table));
        // Maps a user id of the file. With an offset of 500, pupil 7 becomes 507, while a guest's
        // id becomes guestId whatever the offset. Columns that refer to users go through here.
        long User(long id) => sourceGuests.Contains(id) ? guestId : id + offset["users"];

        // The entries are evaluated from top to bottom, so their order is the copy order: a table
        // comes after those it refers to. Each value is the number of rows sent.
        var expected = new Dictionary<string, long>
        {
            ["schools"] = CopyRows(source, snapshot, connection, "SELECT id, name, closed_start, closed_end FROM schools",
                "COPY schools (id, name, closed_start, closed_end) FROM STDIN (FORMAT BINARY)", (row, copy) =>
                {
                    // Binary COPY takes values by position and converts nothing, so the writes
                    // must follow the column list in order, each with the type of its column.
                    copy.Write(row.GetInt64(0) + offset["schools"], NpgsqlDbType.Bigint);
                    copy.Write(row.GetString(1), NpgsqlDbType.Text);
                    WriteText(copy, row, 2);
                    WriteText(copy, row, 3);
                }),
            ["classes"] = CopyRows(source, snapshot, connection, "SELECT id, school_id, grade, class_number, closed_start, closed_end FROM classes",
                "COPY classes (id, school_id, grade, class_number, closed_start, closed_end) FROM STDIN (FORMAT BINARY)", (row, copy) =>
                {
                    copy.Write(row.GetInt64(0) + offset["classes"], NpgsqlDbType.Bigint);
                    // Shifted by the offset of schools, the table it refers to, not by that of
                    // classes.
                    copy.Write(row.GetInt64(1) + offset["schools"], NpgsqlDbType.Bigint);
                    copy.Write(row.GetInt32(2), NpgsqlDbType.Integer);
                    copy.Write(row.GetInt32(3), NpgsqlDbType.Integer);
                    WriteText(copy, row, 4);
                    WriteText(copy, row, 5);
                }),
            ["users"] = CopyRows(source, snapshot, connection, """
                SELECT id, user_no, login_id, password_hash, name, class_id, student_number, is_disabled, last_grade, last_stage, created_at
                FROM users WHERE is_guest = 0
                """, """
                COPY users (id, user_no, login_id, password_hash, name, class_id, student_number, is_guest, is_disabled,
                            last_grade, last_stage, created_at) FROM STDIN (FORMAT BINARY)
                """, (row, copy) =>
                {
                    copy.Write(row.GetInt64(0) + offset["users"], NpgsqlDbType.Bigint);
                    // Columns 1 to 4 are user_no, login_id, password_hash and name; the hash is
                    // carried over as it stands.
                    for (int i = 1; i <= 4; i++) copy.Write(row.GetString(i), NpgsqlDbType.Text);
                    if (row.IsDBNull(5)) copy.WriteNull();
                    else copy.Write(row.GetInt64(5) + offset["classes"], NpgsqlDbType.Bigint);
                    copy.Write(row.GetInt32(6), NpgsqlDbType.Integer);
                    // is_guest has no counterpart in the SELECT, which takes only non-guests. From
                    // here on the reader's index is one behind the position in the COPY list.
                    copy.Write(false, NpgsqlDbType.Boolean);
                    copy.Write(row.GetBoolean(7), NpgsqlDbType.Boolean);
                    copy.Write(row.GetInt32(8), NpgsqlDbType.Integer);
                    copy.Write(row.GetInt32(9), NpgsqlDbType.Integer);
                    copy.Write(row.GetInt64(10), NpgsqlDbType.Bigint);
                }),
            ["sessions"] = CopyRows(source, snapshot, connection, "SELECT id, token_hash, user_id, created_at, last_seen_at FROM sessions",
                "COPY sessions (id, token_hash, user_id, created_at, last_seen_at) FROM STDIN (FORMAT BINARY)", (row, copy) =>
                {
                    copy.Write(row.GetInt64(0) + offset["sessions"], NpgsqlDbType.Bigint);
                    copy.Write((byte[])row.GetValue(1), NpgsqlDbType.Bytea);
                    // A guest's sessions move to the database's guest account; a plain offset
                    // would point at a user that was not copied.
                    copy.Write(User(row.GetInt64(2)), NpgsqlDbType.Bigint);
                    copy.Write(row.GetInt64(3), NpgsqlDbType.Bigint);
                    copy.Write(row.GetInt64(4), NpgsqlDbType.Bigint);
                }),
            ["stage_results"] = CopyRows(source, snapshot, connection, "SELECT id, user_id, grade, stage, level, recorded_at, quizzes_asked, quizzes_wrong, score FROM stage_results",
                "COPY stage_results (id, user_id, grade, stage, level, recorded_at, quizzes_asked, quizzes_wrong, score) FROM STDIN (FORMAT BINARY)",
                (row, copy) =>
                {
                    copy.Write(row.GetInt64(0) + offset["stage_results"], NpgsqlDbType.Bigint);
                    copy.Write(User(row.GetInt64(1)), NpgsqlDbType.Bigint);
                    for (int i = 2; i <= 4; i++) copy.Write(row.GetInt32(i), NpgsqlDbType.Integer);
                    copy.Write(row.GetInt64(5), NpgsqlDbType.Bigint);
                    WriteText(copy, row, 6);
                    WriteText(copy, row, 7);
                    // A result saved without quizzes has no score; NULL is kept apart from a score
                    // of 0.
                    if (row.IsDBNull(8)) copy.WriteNull();
                    else copy.Write(row.GetInt32(8), NpgsqlDbType.Integer);
                }),
            // Guests keep no stars; should a file hold any, they stay behind rather than land on the shared guest.
            ["star_documents"] = CopyRows(source, snapshot, connection, """
                SELECT d.user_id, d.content, d.updated_at FROM star_documents d JOIN users u ON u.id = d.user_id WHERE u.is_guest = 0
                """, "COPY star_documents (user_id, content, updated_at) FROM STDIN (FORMAT BINARY)", (row, copy) =>
                {
                    copy.Write(User(row.GetInt64(0)), NpgsqlDbType.Bigint);
                    copy.Write(row.GetString(1), NpgsqlDbType.Text);
                    copy.Write(row.GetInt64(2), NpgsqlDbType.Bigint);
                }),
            ["session_reports"] = CopyRows(source, snapshot, connection, "SELECT id, user_id, session_id, reported_at FROM session_reports",
                "COPY session_reports (id, user_id, session_id, reported_at) FROM STDIN (FORMAT BINARY)", (row, copy) =>
                {
                    copy.Write(row.GetInt64(0) + offset["session_reports"], NpgsqlDbType.Bigint);
                    copy.Write(User(row.GetInt64(1)), NpgsqlDbType.Bigint);
                    // Uses the offset of sessions, so that a report still points at the id its
                    // session received above.
                    copy.Write(row.GetInt64(2) + offset["sessions"], NpgsqlDbType.Bigint);
                    copy.Write(row.GetInt64(3), NpgsqlDbType.Bigint);
                }),
            ["teachers"] = CopyRows(source, snapshot, connection,
                "SELECT id, login_id, password_hash, name, school_id, grade, class_number, is_disabled, created_at FROM teachers",
                "COPY teachers (id, login_id, password_hash, name, school_id, grade, class_number, is_disabled, created_at) FROM STDIN (FORMAT BINARY)",
                (row, copy) =>
                {
                    copy.Write(row.GetInt64(0) + offset["teachers"], NpgsqlDbType.Bigint);
                    for (int i = 1; i <= 3; i++) copy.Write(row.GetString(i), NpgsqlDbType.Text);
                    copy.Write(row.GetInt64(4) + offset["schools"], NpgsqlDbType.Bigint);
                    // grade and class_number may each be NULL, and stay so.
                    for (int i = 5; i <= 6; i++)
                    {
                        if (row.IsDBNull(i)) copy.WriteNull();
                        else copy.Write(row.GetInt32(i), NpgsqlDbType.Integer);
                    }
                    copy.Write(row.GetBoolean(7), NpgsqlDbType.Boolean);
                    copy.Write(row.GetInt64(8), NpgsqlDbType.Bigint);
                }),
            ["teacher_audit"] = CopyRows(source, snapshot, connection, "SELECT id, teacher_id, school_id, at, action FROM teacher_audit",
                "COPY teacher_audit (id, teacher_id, school_id, at, action) FROM STDIN (FORMAT BINARY)", (row, copy) =>
                {
                    copy.Write(row.GetInt64(0) + offset["teacher_audit"], NpgsqlDbType.Bigint);
                    copy.Write(row.GetInt64(1) + offset["teachers"], NpgsqlDbType.Bigint);
                    copy.Write(row.GetInt64(2) + offset["schools"], NpgsqlDbType.Bigint);
                    copy.Write(row.GetInt64(3), NpgsqlDbType.Bigint);
                    copy.Write(row.GetString(4), NpgsqlDbType.Text);
                }),
        };

        // New rows must be numbered after the copied ones.
        foreach (string table in s_tablesWithIds)
            PostgresDatabase.Execute(connection, transaction,
                $"SELECT setval(pg_get_serial_sequence('{table}', 'id'), GREATEST((SELECT COALESCE(MAX(id), 0) FROM {table}), @floor, 1))",
                ("floor", offset[table]));

        // What arrived, counted in the database, against what the file holds.
        var report = new List<(string, long)>();
        // For users, 1,200 rows before and 1,230 now make 30 arrived. A file with 31 users, one of
        // them a guest, also gives 30 once the merged guest is taken off, and CopyRows must have
        // sent 30.
        foreach (string table in s_tables)
        {
            long arrived = Count(connection, transaction, table) - before[table];
            long inFile = CountSqlite(source, snapshot, table);
            if (table == "users") inFile -= sourceGuests.Count;
            // Counts with the same filter the copy used; otherwise a guest's document left behind
            // would look like a lost row.
            if (table == "star_documents") inFile = CountSqlite(source, snapshot,
                "star_documents d JOIN users u ON u.id = d.user_id WHERE u.is_guest = 0");
            // Two comparisons, so a difference between the rows sent and the table, or between the
            // file and the table, is noticed. The throw skips the commit, and disposing the
            // transaction rolls it back.
            if (arrived != expected[table] || arrived != inFile)
                throw new AdminException($"the copy of {table} does not add up: {inFile} in the file, {expected[table]} sent, " +
                                         $"{arrived} arrived; nothing was copied");
            report.Add((table, arrived));
        }
        transaction.Commit();
        return report;
    }

    /// <summary>
    /// Streams the rows of one SELECT into one COPY and returns how many were sent. writeRow gets
    /// the reader on the current row and must write each column of the COPY list once, NULLs
    /// included.
    /// </summary>
    private static long CopyRows(SqliteConnection source, SqliteTransaction snapshot, NpgsqlConnection target, string select, string copy,
        Action<SqliteDataReader, NpgsqlBinaryImporter> writeRow)
    {
        using var command = source.CreateCommand();
        // Microsoft.Data.Sqlite refuses a command on a connection with an open transaction unless
        // that transaction is set on it.
        command.Transaction = snapshot;
        command.CommandText = select;
        using var reader = command.ExecuteReader();
        using var importer = target.BeginBinaryImport(copy);
        long rows = 0;
        while (reader.Read())
        {
            importer.StartRow();
            writeRow(reader, importer);
            rows++;
        }
        // Without Complete, disposing the importer cancels the COPY, which is also what happens
        // when writeRow throws.
        importer.Complete();
        return rows;
    }

    /// <summary>
    /// For text columns that may be NULL, on which GetString would throw.
    /// </summary>
    private static void WriteText(NpgsqlBinaryImporter copy, SqliteDataReader row, int column)
    {
        if (row.IsDBNull(column)) copy.WriteNull();
        else copy.Write(row.GetString(column), NpgsqlDbType.Text);
    }

    /// <summary>Refuses the copy when any of the file's names is already in the database (letter case aside).</summary>
    private static void RefuseTaken(NpgsqlConnection connection, NpgsqlTransaction transaction, string what, string existing, List<string> names)
    {
        // existing is SQL text from Copy's own constants, while the file's names travel as one
        // array parameter. Six hits are fetched though five are shown, so that the sixth tells
        // there are more.
        using var command = new NpgsqlCommand(
            $"SELECT t.v FROM ({existing}) AS t(v) WHERE lower(t.v) = ANY (SELECT lower(n) FROM unnest(@names) AS n) ORDER BY 1 LIMIT 6",
            connection, transaction);
        command.Parameters.Add(new NpgsqlParameter("names", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = names.ToArray() });
        var taken = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) taken.Add(reader.GetString(0));
        if (taken.Count == 0) return;
        // One hit gives the singular and one quoted name; six give the plural, five names and a
        // closing ellipsis.
        string list = string.Join(", ", taken.Take(5).Select(name => $"'{name}'")) + (taken.Count > 5 ? ", …" : "");
        throw new AdminException($"the PostgreSQL database already has the {what}{(taken.Count > 1 ? "s" : "")} {list}; nothing was copied");
    }

    private static HashSet<long> ReadIds(SqliteConnection source, SqliteTransaction snapshot, string sql)
    {
        var ids = new HashSet<long>();
        using var command = source.CreateCommand();
        command.Transaction = snapshot;
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read()) ids.Add(reader.GetInt64(0));
        return ids;
    }

    private static List<string> ReadTexts(SqliteConnection source, SqliteTransaction snapshot, string sql)
    {
        var texts = new List<string>();
        using var command = source.CreateCommand();
        command.Transaction = snapshot;
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        while (reader.Read()) texts.Add(reader.GetString(0));
        return texts;
    }

    /// <summary>
    /// from is the text after FROM, so it can carry a join and a filter as well as a table name. It
    /// goes into the SQL unescaped and must come from constants.
    /// </summary>
    private static long CountSqlite(SqliteConnection source, SqliteTransaction snapshot, string from)
    {
        using var command = source.CreateCommand();
        command.Transaction = snapshot;
        command.CommandText = $"SELECT COUNT(*) FROM {from}";
        return (long)command.ExecuteScalar()!;
    }

    private static long Count(NpgsqlConnection connection, NpgsqlTransaction transaction, string table) =>
        Convert.ToInt64(Scalar(connection, transaction, $"SELECT COUNT(*) FROM {table}"));

    /// <summary>
    /// Gives null both for no row and for a NULL value, so a caller can handle either with one ??
    /// as the guest lookup does.
    /// </summary>
    private static object? Scalar(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        var result = command.ExecuteScalar();
        return result is DBNull ? null : result;
    }
}
