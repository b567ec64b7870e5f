/*
 * Keeps one row per team and one per course in SQL tables, opening a connection for each
 * operation. A store comes from OpenSqliteAsync or OpenPostgresAsync, which create the tables
 * before handing it out. AddAsync writes the course row, checks the team limit, upserts the team
 * row and, when the course was new, has DropOldCourses trim the tables. Reads take no part in the
 * write gate. The SQL goes through Command, Execute and Scalar, and times are stored as Unix
 * milliseconds.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Ombrel.Box.Races;

/// <summary>
/// The upload store on SQLite (a file of the box) or PostgreSQL (a server several boxes share). One SQL text serves
/// both; every value goes in as a parameter. Each upload runs in one transaction that first locks its course row,
/// so two uploads of one course never both take the last team place, and none is lost to a race between them.
/// </summary>
public sealed class SqlRaceUploadStore : IRaceUploadStore
{
    /// <summary>
    /// These cut only what RecentAsync returns, inside the query, so overlong texts are not
    /// transferred for the dashboard. The stored rows and LatestAsync keep the full text.
    /// </summary>
    private const int MaxShownTeamChars = 120;
    private const int MaxShownPointsChars = 16;

    /// <summary>
    /// Runs at every opening, so each statement must tolerate existing tables; a column added here
    /// would not appear in a table that already exists. The closed column holds
    /// RaceUpload.ClosedQuestions, so that Upsert can compare in SQL without counting in times. No
    /// foreign key links the tables, so whatever deletes a course must delete its uploads too.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS race_courses (
            course TEXT PRIMARY KEY,
            started BIGINT NOT NULL,
            last_seen BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS race_uploads (
            course TEXT NOT NULL,
            team TEXT NOT NULL,
            reference TEXT NOT NULL,
            scores TEXT NOT NULL,
            answers TEXT NOT NULL,
            points TEXT NOT NULL,
            times TEXT NOT NULL,
            competence TEXT NOT NULL,
            closed INTEGER NOT NULL,
            received BIGINT NOT NULL,
            PRIMARY KEY (course, team));
        CREATE INDEX IF NOT EXISTS race_courses_started ON race_courses (started);
        CREATE INDEX IF NOT EXISTS race_courses_last_seen ON race_courses (last_seen);
        """;

    /// <summary>
    /// The WHERE makes an outdated upload change zero rows, which AddAsync reads as KeptNewer. With
    /// 5 closed questions kept, an upload with 4 is ignored, while one with 5 or more replaces the
    /// row, so a resend of the same question wins.
    /// </summary>
    private const string Upsert = """
        INSERT INTO race_uploads (course, team, reference, scores, answers, points, times, competence, closed, received)
        VALUES (@course, @team, @reference, @scores, @answers, @points, @times, @competence, @closed, @received)
        ON CONFLICT (course, team) DO UPDATE SET
            reference = excluded.reference, scores = excluded.scores, answers = excluded.answers,
            points = excluded.points, times = excluded.times, competence = excluded.competence,
            closed = excluded.closed, received = excluded.received
        WHERE excluded.closed >= race_uploads.closed
        """;

    /// <summary>
    /// Returns a new, unopened connection at each call; OpenAsync opens it and its caller disposes
    /// it.
    /// </summary>
    private readonly Func<DbConnection> connect;
    /// <summary>
    /// The PostgreSQL data source, which this store must dispose; null for SQLite.
    /// </summary>
    private readonly IAsyncDisposable? owned;
    private readonly TimeProvider clock;

    // SQLite takes one writer at a time: waiting here keeps request threads free instead of spinning on its lock.
    private readonly SemaphoreSlim? writeGate;

    /// <summary>
    /// Private so that a store is only handed out with its tables in place. oneWriter creates the
    /// gate for SQLite; PostgreSQL goes without, since there the course row's lock makes uploads of
    /// one course wait while other courses proceed.
    /// </summary>
    private SqlRaceUploadStore(Func<DbConnection> connect, IAsyncDisposable? owned, RaceLimits limits, TimeProvider clock, bool oneWriter)
    {
        this.connect = connect;
        this.owned = owned;
        this.clock = clock;
        Limits = limits;
        writeGate = oneWriter ? new SemaphoreSlim(1, 1) : null;
    }

    public RaceLimits Limits { get; }

    /// <summary>A store in a SQLite file, created with its tables when missing.</summary>
    public static async Task<SqlRaceUploadStore> OpenSqliteAsync(string path, RaceLimits limits, TimeProvider clock, CancellationToken ct = default)
    {
        // The builder quotes the path, so a ";" or "=" in a folder name cannot break the
        // connection string. Pooling keeps a connection per operation cheap.
        var connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        var store = new SqlRaceUploadStore(() => new SqliteConnection(connectionString), null, limits, clock, oneWriter: true);
        await using var connection = await store.OpenAsync(ct);
        // WAL lets readers continue while an upload is being written, which matters because reads
        // do not wait at the gate. The mode is recorded in the database file, so later connections
        // find it set.
        await Execute(connection, null, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;", ct);
        await Execute(connection, null, Schema, ct);
        return store;
    }

    /// <summary>A store on a PostgreSQL server; its tables are created when missing.</summary>
    public static async Task<SqlRaceUploadStore> OpenPostgresAsync(string connectionString, RaceLimits limits, TimeProvider clock, CancellationToken ct = default)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        var store = new SqlRaceUploadStore(source.CreateConnection, source, limits, clock, oneWriter: false);
        try
        {
            await using var connection = await store.OpenAsync(ct);
            await Execute(connection, null, Schema, ct);
            return store;
        }
        catch
        {
            // The store is not returned on this path, so nobody else could dispose the data source
            // and its pool.
            await source.DisposeAsync();
            throw;
        }
    }

    public async Task<UploadOutcome> AddAsync(RaceUpload upload, CancellationToken ct = default)
    {
        // The store's own clock dates the course (started, last_seen); the team row keeps the
        // upload's ReceivedAt.
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        bool newCourse;
        UploadOutcome outcome;
        // The wait stays outside the try: if it is cancelled, no slot was taken, and the finally
        // must not release one.
        if (writeGate is not null)
        {
            await writeGate.WaitAsync(ct);
        }

        try
        {
            await using var connection = await OpenAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(ct);
            // Must be read before the insert below, after which the row always exists. Two boxes
            // on PostgreSQL may both see 0 for the same course; the cleanup then merely runs
            // twice.
            newCourse = await Scalar(connection, transaction, "SELECT COUNT(*) FROM race_courses WHERE course = @course", ct, ("course", upload.CourseId)) == 0;

            // Locks the course's row until the end of the transaction.
            await Execute(connection, transaction, """
                INSERT INTO race_courses (course, started, last_seen) VALUES (@course, @now, @now)
                ON CONFLICT (course) DO UPDATE SET last_seen = excluded.last_seen
                """, ct, ("course", upload.CourseId), ("now", now));

            // Counted after the course row is locked, so another upload of this course cannot add
            // a team between the count and the commit.
            var known = await Scalar(connection, transaction, "SELECT COUNT(*) FROM race_uploads WHERE course = @course AND team = @team", ct,
                ("course", upload.CourseId), ("team", upload.Team)) > 0;
            // Only unknown teams are held to the limit. With 200, the 200th team counts 199 rows
            // and gets in, the 201st counts 200 and is refused, and the first 200 go on updating.
            if (!known && await Scalar(connection, transaction, "SELECT COUNT(*) FROM race_uploads WHERE course = @course", ct,
                ("course", upload.CourseId)) >= Limits.MaxTeamsPerCourse)
            {
                // Also undoes the last_seen change above, so refused uploads neither extend a
                // course's life nor move it up the dashboard.
                await transaction.RollbackAsync(ct);
                return UploadOutcome.CourseFull;
            }

            var changed = await Execute(connection, transaction, Upsert, ct,
                ("course", upload.CourseId), ("team", upload.Team), ("reference", upload.Reference), ("scores", upload.Scores),
                ("answers", upload.Answers), ("points", upload.Points), ("times", upload.Times), ("competence", upload.Competence),
                ("closed", upload.ClosedQuestions), ("received", upload.ReceivedAt.ToUnixTimeMilliseconds()));
            await transaction.CommitAsync(ct);
            // A KeptNewer upload is committed as well: the team row is unchanged, but the course's
            // last_seen has moved on.
            outcome = changed > 0 ? UploadOutcome.Stored : UploadOutcome.KeptNewer;

            // Only a new course can push the number past the limit, so other uploads skip the
            // cleanup. Expired courses may stay in the tables until then, which is why RecentAsync
            // applies the cutoff itself.
            if (newCourse)
            {
                // After the commit: dropping old courses never costs the upload that was just kept.
                await DropOldCourses(connection, now, ct);
            }
        }
        finally
        {
            // By now the connection and transaction, declared inside the try, are disposed, so the
            // next writer does not meet this one's lock.
            writeGate?.Release();
        }

        return outcome;
    }

    /// <summary>
    /// Does not check the course's lifetime, so an expired course still answers until it is
    /// dropped. The reader's indexes follow the column order of the SELECT; change both together.
    /// </summary>
    public async Task<RaceUpload?> LatestAsync(string courseId, string team, CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            SELECT reference, scores, answers, points, times, competence, received FROM race_uploads
            WHERE course = @course AND team = @team
            """, ("course", courseId), ("team", team));
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }

        return new RaceUpload(courseId, team, reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
            reader.GetString(4), reader.GetString(5), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(6)));
    }

    /// <summary>
    /// The limit applies to courses in the subquery, not to rows: 20 courses of 200 teams give up
    /// to 4000 rows. Ordering by course after last_seen settles ties, so the choice is stable and
    /// the teams of two courses seen in the same millisecond do not mix.
    /// </summary>
    public async Task<IReadOnlyList<RaceProgress>> RecentAsync(int maxCourses, CancellationToken ct = default)
    {
        var cutoff = clock.GetUtcNow().Subtract(Limits.CourseLifetime).ToUnixTimeMilliseconds();
        await using var connection = await OpenAsync(ct);
        await using var command = Command(connection, null, """
            SELECT u.course, substr(u.team, 1, @teamChars), substr(u.points, 1, @pointsChars), u.closed, u.received
            FROM race_uploads u
            JOIN (SELECT course, last_seen FROM race_courses WHERE last_seen >= @cutoff ORDER BY last_seen DESC, course LIMIT @courses) c
              ON c.course = u.course
            ORDER BY c.last_seen DESC, u.course, u.team
            """, ("teamChars", MaxShownTeamChars), ("pointsChars", MaxShownPointsChars), ("cutoff", cutoff), ("courses", maxCourses));
        await using var reader = await command.ExecuteReaderAsync(ct);
        var rows = new List<RaceProgress>();
        while (await reader.ReadAsync(ct))
        {
            rows.Add(new RaceProgress(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4))));
        }

        return rows;
    }

    /// <summary>
    /// Counts what is in the tables, expired courses included. The two queries share no
    /// transaction, so an upload between them may show in the second number only.
    /// </summary>
    public async Task<(int Courses, int Teams)> CountAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenAsync(ct);
        var courses = await Scalar(connection, null, "SELECT COUNT(*) FROM race_courses", ct);
        var teams = await Scalar(connection, null, "SELECT COUNT(*) FROM race_uploads", ct);
        return ((int)courses, (int)teams);
    }

    /// <summary>
    /// Call it once no operation is running or waiting, since the gate and, on PostgreSQL, the data
    /// source are gone afterwards.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (owned is not null)
        {
            await owned.DisposeAsync();
        }

        writeGate?.Dispose();
    }

    /// <summary>
    /// Keeps live courses up to MaxCoursesPerDay, ranked by started rather than last_seen: with
    /// 1000 allowed and 1001 live, the one that began first goes, even if it is still receiving
    /// uploads. The course name breaks ties, so both deletes choose the same courses, and the
    /// transaction hides the state between them.
    /// </summary>
    private async Task DropOldCourses(DbConnection connection, long now, CancellationToken ct)
    {
        var cutoff = now - (long)Limits.CourseLifetime.TotalMilliseconds;
        await using var transaction = await connection.BeginTransactionAsync(ct);
        const string Kept = "SELECT course FROM race_courses WHERE last_seen >= @cutoff ORDER BY started DESC, course DESC LIMIT @max";
        await Execute(connection, transaction, "DELETE FROM race_uploads WHERE course NOT IN (" + Kept + ")", ct, ("cutoff", cutoff), ("max", Limits.MaxCoursesPerDay));
        await Execute(connection, transaction, "DELETE FROM race_courses WHERE course NOT IN (" + Kept + ")", ct, ("cutoff", cutoff), ("max", Limits.MaxCoursesPerDay));
        await transaction.CommitAsync(ct);
    }

    /// <summary>
    /// The caller owns the returned connection. One that fails to open is disposed here, as the
    /// caller never receives it.
    /// </summary>
    private async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = connect();
        try
        {
            await connection.OpenAsync(ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Parameter names are given without the "@" used in the SQL. Inside a transaction the caller
    /// must pass it along, because SQLite's provider rejects a command that does not carry its
    /// connection's open transaction.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    /// <summary>
    /// Returns the number of rows changed, which AddAsync needs from Upsert: 1 when the row was
    /// written, 0 when the kept one won.
    /// </summary>
    private static async Task<int> Execute(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Meant for queries giving a single number, such as COUNT(*); a null result converts to 0.
    /// </summary>
    private static async Task<long> Scalar(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }
}
