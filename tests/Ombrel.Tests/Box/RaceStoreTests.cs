using Ombrel.Box.Races;

namespace Ombrel.Tests.Box;

/// <summary>The upload store against both engines: SQLite in a temporary file and a real PostgreSQL server.</summary>
[Collection(PostgresCollection.Name)]
public sealed class RaceStoreTests(PostgresServer postgres) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("ombrel-store-").FullName;
    private readonly ManualClock clock = new();

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Latest_upload_wins_and_a_late_earlier_one_does_not_replace_it(string engine)
    {
        await using var store = await Open(engine, new RaceLimits());
        Assert.Equal(UploadOutcome.Stored, await store.AddAsync(Upload("c1", "Lynx", closed: 1)));
        Assert.Equal(UploadOutcome.Stored, await store.AddAsync(Upload("c1", "Lynx", closed: 3)));
        Assert.Equal(UploadOutcome.KeptNewer, await store.AddAsync(Upload("c1", "Lynx", closed: 2)));
        Assert.Equal(UploadOutcome.Stored, await store.AddAsync(Upload("c1", "Lynx", closed: 3, points: "2700")));

        var kept = await store.LatestAsync("c1", "Lynx");
        Assert.NotNull(kept);
        Assert.Equal(3, kept.ClosedQuestions);
        Assert.Equal("2700", kept.Points);
        Assert.Null(await store.LatestAsync("c1", "Hiboux"));
        Assert.Null(await store.LatestAsync("c2", "Lynx"));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Two_hundred_concurrent_uploads_are_all_kept(string engine)
    {
        await using var store = await Open(engine, new RaceLimits());
        // 200 teams at once, then every team's next three questions at once, in shuffled order.
        await Task.WhenAll(Enumerable.Range(0, 200).Select(i => Task.Run(() => store.AddAsync(Upload("class", "Équipe " + i, closed: 1)))));
        var later = Enumerable.Range(0, 200).SelectMany(i => Enumerable.Range(2, 3).Select(q => (Team: "Équipe " + i, Closed: q))).OrderBy(_ => Random.Shared.Next()).ToList();
        await Task.WhenAll(later.Select(u => Task.Run(() => store.AddAsync(Upload("class", u.Team, u.Closed)))));

        Assert.Equal((1, 200), await store.CountAsync());
        foreach (var i in new[] { 0, 57, 199 })
        {
            Assert.Equal(4, (await store.LatestAsync("class", "Équipe " + i))?.ClosedQuestions);
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_full_course_refuses_new_teams_even_when_they_arrive_together_and_still_updates_known_ones(string engine)
    {
        await using var store = await Open(engine, new RaceLimits { MaxTeamsPerCourse = 5 });
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() => store.AddAsync(Upload("c", "T" + i, closed: 1)))));

        Assert.Equal(5, outcomes.Count(o => o == UploadOutcome.Stored));
        Assert.Equal(7, outcomes.Count(o => o == UploadOutcome.CourseFull));
        Assert.Equal((1, 5), await store.CountAsync());
        var member = (await store.RecentAsync(10))[0].Team;
        Assert.Equal(UploadOutcome.Stored, await store.AddAsync(Upload("c", member, closed: 2)));
        Assert.Equal(UploadOutcome.Stored, await store.AddAsync(Upload("other", "T11", closed: 1)));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Oldest_courses_are_dropped_first_and_a_silent_course_after_its_lifetime(string engine)
    {
        await using var store = await Open(engine, new RaceLimits { MaxCoursesPerDay = 3, CourseLifetime = TimeSpan.FromHours(24) });
        foreach (var course in new[] { "a", "b", "c" })
        {
            await store.AddAsync(Upload(course, "T", closed: 1));
            clock.Advance(TimeSpan.FromMinutes(1));
        }

        // "a" keeps uploading, yet it started first: the fourth course pushes it out.
        await store.AddAsync(Upload("a", "T", closed: 2));
        await store.AddAsync(Upload("d", "T", closed: 1));
        Assert.Equal((3, 3), await store.CountAsync());
        Assert.Null(await store.LatestAsync("a", "T"));
        Assert.NotNull(await store.LatestAsync("b", "T"));

        clock.Advance(TimeSpan.FromHours(23));
        await store.AddAsync(Upload("d", "T", closed: 2));
        clock.Advance(TimeSpan.FromHours(2));
        await store.AddAsync(Upload("e", "T", closed: 1));
        Assert.Equal((2, 2), await store.CountAsync());
        Assert.Equal(["e", "d"], (await store.RecentAsync(10)).Select(p => p.CourseId));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Texts_that_look_like_sql_are_stored_as_they_are(string engine)
    {
        await using var store = await Open(engine, new RaceLimits());
        const string team = "Robert'); DROP TABLE race_uploads;-- \"é\"";
        await store.AddAsync(Upload("x' OR '1'='1", team, closed: 1));
        Assert.Equal(team, (await store.LatestAsync("x' OR '1'='1", team))?.Team);
        Assert.Equal((1, 1), await store.CountAsync());
    }

    private async Task<IRaceUploadStore> Open(string engine, RaceLimits limits)
    {
        if (engine == "sqlite")
        {
            return await SqlRaceUploadStore.OpenSqliteAsync(Path.Combine(folder, "races.db"), limits, clock);
        }

        Skip.If(postgres.Unavailable is not null, postgres.Unavailable);
        return await SqlRaceUploadStore.OpenPostgresAsync(await postgres.NewDatabaseAsync(), limits, clock);
    }

    private RaceUpload Upload(string course, string team, int closed, string points = "700") =>
        new(course, team, course, string.Concat(Enumerable.Repeat("1;", closed)), "B;", points,
            string.Concat(Enumerable.Repeat("7;", closed)), "Sciences C2", clock.GetUtcNow());

    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset now = new(2026, 12, 24, 9, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(TimeSpan by) => now += by;
    }
}
