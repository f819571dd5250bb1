namespace SchoolServer.Storage;

/// <summary>
/// The schema as an ordered list of migrations; the database's user_version counts how many have
/// been applied. Append new steps at the end; never edit one that has shipped.
/// </summary>
internal static class SchemaMigrations
{
    /// <summary>Migration scripts, oldest first.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        // 1: accounts, sessions, results, stars, play-time log, closed periods.
        """
        CREATE TABLE schools (
            id           INTEGER PRIMARY KEY,
            name         TEXT NOT NULL UNIQUE COLLATE NOCASE,
            closed_start TEXT,
            closed_end   TEXT
        );
        CREATE TABLE classes (
            id           INTEGER PRIMARY KEY,
            school_id    INTEGER NOT NULL REFERENCES schools(id),
            grade        INTEGER NOT NULL,
            class_number INTEGER NOT NULL,
            closed_start TEXT,
            closed_end   TEXT,
            UNIQUE (school_id, grade, class_number)
        );
        CREATE TABLE users (
            id             INTEGER PRIMARY KEY,
            user_no        TEXT NOT NULL UNIQUE,
            login_id       TEXT NOT NULL UNIQUE COLLATE NOCASE,
            password_hash  TEXT NOT NULL,
            name           TEXT NOT NULL,
            class_id       INTEGER REFERENCES classes(id),
            student_number INTEGER NOT NULL DEFAULT 0,
            is_guest       INTEGER NOT NULL DEFAULT 0,
            is_disabled    INTEGER NOT NULL DEFAULT 0,
            last_grade     INTEGER NOT NULL DEFAULT 0,
            last_stage     INTEGER NOT NULL DEFAULT 0,
            created_at     INTEGER NOT NULL
        );
        CREATE INDEX users_by_class ON users (class_id, student_number);
        CREATE TABLE sessions (
            id           INTEGER PRIMARY KEY,
            token_hash   BLOB NOT NULL UNIQUE,
            user_id      INTEGER NOT NULL REFERENCES users(id),
            created_at   INTEGER NOT NULL,
            last_seen_at INTEGER NOT NULL
        );
        CREATE INDEX sessions_by_last_seen ON sessions (last_seen_at);
        CREATE TABLE stage_results (
            id          INTEGER PRIMARY KEY,
            user_id     INTEGER NOT NULL REFERENCES users(id),
            grade       INTEGER NOT NULL,
            stage       INTEGER NOT NULL,
            level       INTEGER NOT NULL,
            recorded_at INTEGER NOT NULL
        );
        CREATE INDEX stage_results_by_user ON stage_results (user_id, recorded_at);
        CREATE TABLE star_documents (
            user_id    INTEGER PRIMARY KEY REFERENCES users(id),
            content    TEXT NOT NULL,
            updated_at INTEGER NOT NULL
        );
        CREATE TABLE session_reports (
            id          INTEGER PRIMARY KEY,
            user_id     INTEGER NOT NULL REFERENCES users(id),
            session_id  INTEGER NOT NULL,
            reported_at INTEGER NOT NULL
        );
        CREATE INDEX session_reports_by_user ON session_reports (user_id, reported_at);
        """,
    ];
}
