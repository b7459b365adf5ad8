/*
 * Keeps players, submitted jobs, verified runs and each player's best per board in the database,
 * through hand-written SQL. A submission passes through BindPlayerAsync for its player id,
 * QueueAsync for a job row, ClaimAsync when a worker takes it, and FinishAsync, which writes the
 * run and the best that the board queries read. A job's state goes from queued to running to done,
 * and ReleaseAsync or RequeueRunningAsync puts a running one back to queued. Ranks are computed on
 * reading, by seconds and then by run id, and the queries that rank or pick a neighbour must agree
 * on that order.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Hingeblade.Leaderboard.Verification;

namespace Hingeblade.Leaderboard.Data;

/// <summary>Every query of the service. The text is the same on SQLite and PostgreSQL but for <see cref="SqlDialect"/>.</summary>
public sealed class LeaderboardStore
{
    /// <summary>
    /// These words are stored in jobs.state, so changing one would leave the rows already written
    /// unmatched by the queries here.
    /// </summary>
    private const string Queued = "queued", Running = "running", Done = "done";

    private readonly LeaderboardDatabase _db;
    private readonly TimeProvider _clock;

    public LeaderboardStore(LeaderboardDatabase db, TimeProvider clock)
    {
        _db = db;
        _clock = clock;
    }

    public LeaderboardDatabase Database => _db;

    /// <summary>
    /// Unix milliseconds in UTC, the unit of every _ms column; ClaimAsync subtracts a lease from it
    /// and Entry turns it back into a date.
    /// </summary>
    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The player a token speaks for. A new token takes a free name; a known token keeps its name, or moves to another
    /// free one. A name held by another token is refused, so nobody posts under a name that is not theirs.
    /// </summary>
    public async Task<PlayerBinding> BindPlayerAsync(string name, string nameKey, string tokenHash, CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        // The look and the write are separate statements, so another request can get in between.
        // The unique columns then reject the write, and the next pass sees the row that won.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            long? byToken = null, byName = null;
            string? tokenNameKey = null;
            // Both columns are unique, so this yields at most two rows: the one holding the token
            // and the one holding the name, which may be the same row.
            await using (var find = Sql.Command(connection, "SELECT id, name_key, token_hash FROM players WHERE token_hash = @t OR name_key = @k"))
            {
                Sql.Add(find, "@t", tokenHash);
                Sql.Add(find, "@k", nameKey);
                await using var r = await find.ExecuteReaderAsync(cancel);
                while (await r.ReadAsync(cancel))
                {
                    long id = Sql.Long(r.GetValue(0));
                    // Both tests run on each row, because a returning player's single row matches
                    // the token and the name alike.
                    if (r.GetString(2) == tokenHash) { byToken = id; tokenNameKey = r.GetString(1); }
                    if (r.GetString(1) == nameKey) byName = id;
                }
            }
            // With the token on player 4 and the name on player 7 this refuses. It also refuses a
            // new token, since 7 differs from null. Past this line the name is either free or the
            // token's own.
            if (byName is not null && byName != byToken) return new PlayerBinding(null, "the name is taken by another player");
            try
            {
                if (byToken is { } known)
                {
                    if (tokenNameKey == nameKey && byName == known)
                    {
                        // The same name, perhaps written in another case: show it as the player now writes it.
                        await using var same = Sql.Command(connection, "UPDATE players SET name = @n WHERE id = @id");
                        Sql.Add(same, "@n", name);
                        Sql.Add(same, "@id", known);
                        await same.ExecuteNonQueryAsync(cancel);
                        return new PlayerBinding(known, null);
                    }
                    // Only the name changes and the id stays, so the player's runs and bests
                    // follow to the new name; boards join players for the name they show. If
                    // someone has just taken the key, the unique column throws and the loop looks
                    // again.
                    await using var rename = Sql.Command(connection, "UPDATE players SET name = @n, name_key = @k WHERE id = @id");
                    Sql.Add(rename, "@n", name);
                    Sql.Add(rename, "@k", nameKey);
                    Sql.Add(rename, "@id", known);
                    await rename.ExecuteNonQueryAsync(cancel);
                    return new PlayerBinding(known, null);
                }
                await using var insert = Sql.Command(connection,
                    "INSERT INTO players (name, name_key, token_hash, created_ms) VALUES (@n, @k, @t, @now) RETURNING id");
                Sql.Add(insert, "@n", name);
                Sql.Add(insert, "@k", nameKey);
                Sql.Add(insert, "@t", tokenHash);
                Sql.Add(insert, "@now", Now);
                return new PlayerBinding(Sql.Long(await insert.ExecuteScalarAsync(cancel)), null);
            }
            catch (DbException e) when (LeaderboardDatabase.IsUniqueViolation(e))
            {
                // Someone took the name (or this token arrived twice) between the look and the write: look again.
            }
        }
        // Reached only when all three passes ended in a unique violation.
        return new PlayerBinding(null, "the name is taken by another player");
    }

    /// <summary>
    /// Needs the id of an existing player, as BindPlayerAsync returns it, because the column
    /// references players. The id returned is the one JobAsync is asked for later; attempts starts
    /// at the column's default of 0.
    /// </summary>
    public async Task<long> QueueAsync(long playerId, string replay, CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        await using var insert = Sql.Command(connection,
            "INSERT INTO jobs (player_id, replay, state, submitted_ms) VALUES (@p, @r, @s, @now) RETURNING id");
        Sql.Add(insert, "@p", playerId);
        Sql.Add(insert, "@r", replay);
        Sql.Add(insert, "@s", Queued);
        Sql.Add(insert, "@now", Now);
        return Sql.Long(await insert.ExecuteScalarAsync(cancel));
    }

    /// <summary>
    /// Takes the oldest waiting job for <paramref name="worker"/>, or one whose worker has held it longer than
    /// <paramref name="lease"/> (its instance died). Null when the queue is empty.
    /// </summary>
    public async Task<QueuedJob?> ClaimAsync(string worker, TimeSpan lease, CancellationToken cancel)
    {
        long now = Now;
        await using var connection = await _db.OpenAsync(cancel);
        // Choosing and marking the job is one statement, so no other worker can slip in between a
        // read and a write. Ordering by id serves jobs in the order they were queued, and a job
        // whose lease ran out comes before newer waiting ones because its id is lower.
        await using var claim = Sql.Command(connection, $"""
            UPDATE jobs SET state = @running, claimed_ms = @now, claimed_by = @worker, attempts = attempts + 1
            WHERE id = (SELECT id FROM jobs
                        WHERE state = @queued OR (state = @running AND claimed_ms < @stale)
                        ORDER BY id LIMIT 1{_db.Dialect.ClaimLock})
            RETURNING id, player_id, replay, submitted_ms, attempts
            """);
        Sql.Add(claim, "@running", Running);
        Sql.Add(claim, "@queued", Queued);
        Sql.Add(claim, "@now", now);
        Sql.Add(claim, "@worker", worker);
        // With a lease of 180 seconds and now at 1,000,000, the limit is 820,000: a job claimed at
        // 819,999 may be taken over, one claimed at 820,000 may not yet.
        Sql.Add(claim, "@stale", now - (long)lease.TotalMilliseconds);
        await using var r = await claim.ExecuteReaderAsync(cancel);
        if (!await r.ReadAsync(cancel)) return null;
        // The row is returned as it stands after the update, so attempts already counts this claim
        // and is 1 the first time.
        return new QueuedJob(Sql.Long(r.GetValue(0)), Sql.Long(r.GetValue(1)), r.GetString(2), Sql.Long(r.GetValue(3)),
            (int)Sql.Long(r.GetValue(4)));
    }

    /// <summary>Puts back every job a stopped instance was verifying, so none is lost; returns how many.</summary>
    public async Task<int> RequeueRunningAsync(CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        // The attempts count is kept, so a job put back still shows how often it was claimed. The
        // old claimed_ms stays too, which does no harm because ClaimAsync compares it only for
        // running jobs.
        await using var requeue = Sql.Command(connection, "UPDATE jobs SET state = @queued, claimed_by = NULL WHERE state = @running");
        Sql.Add(requeue, "@queued", Queued);
        Sql.Add(requeue, "@running", Running);
        return await requeue.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>Hands a job back after its worker failed, for another try.</summary>
    public async Task ReleaseAsync(long jobId, string worker, CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        // The worker must still hold the job. If its lease ran out and another worker claimed it,
        // no row matches and the new holder keeps it.
        await using var release = Sql.Command(connection,
            "UPDATE jobs SET state = @queued, claimed_by = NULL WHERE id = @id AND state = @running AND claimed_by = @worker");
        Sql.Add(release, "@queued", Queued);
        Sql.Add(release, "@running", Running);
        Sql.Add(release, "@id", jobId);
        Sql.Add(release, "@worker", worker);
        await release.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Writes down what the verification found, and enters the run on its board when it counts, in one transaction.
    /// A job verified twice (its lease ran out while it was being played) enters once.
    /// </summary>
    public async Task FinishAsync(QueuedJob job, RunCheck check, CancellationToken cancel)
    {
        // Read once, so the run's verified_ms and the job's finished_ms are the same moment.
        long now = Now;
        await using var connection = await _db.OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // Stays null for a run that does not enter, and the job is then stored without a run.
        long? runId = null;
        if (check.EntersBoard)
        {
            // An earlier finish of the same job may already have written its run; its id is then
            // reused and the insert skipped. Should two finishes pass this look together, the
            // unique job_id makes the later insert throw, and its transaction ends without a
            // commit.
            await using (var existing = Sql.Command(connection, "SELECT id FROM runs WHERE job_id = @j", transaction))
            {
                Sql.Add(existing, "@j", job.Id);
                if (await existing.ExecuteScalarAsync(cancel) is { } id and not DBNull) runId = Sql.Long(id);
            }
            if (runId is null)
            {
                await using var insert = Sql.Command(connection, """
                    INSERT INTO runs (job_id, player_id, board, release_version, seconds, splits, checks, submitted_ms, verified_ms, replay, ghost)
                    VALUES (@j, @p, @b, @rel, @s, @splits, @c, @sub, @now, @replay, @ghost) RETURNING id
                    """, transaction);
                Sql.Add(insert, "@j", job.Id);
                Sql.Add(insert, "@p", job.PlayerId);
                // The simulation version is the board's name, so runs of different simulation
                // versions are ranked apart.
                Sql.Add(insert, "@b", check.SimulationVersion);
                Sql.Add(insert, "@rel", check.ReleaseVersion);
                // A check that enters the board must carry its seconds; without them this throws
                // and nothing is written.
                Sql.Add(insert, "@s", check.Seconds!.Value);
                Sql.Add(insert, "@splits", JsonSerializer.Serialize(check.Splits.ToArray(), LeaderboardJson.Default.DoubleArray));
                Sql.Add(insert, "@c", check.ChecksMatched);
                Sql.Add(insert, "@sub", job.SubmittedMs);
                Sql.Add(insert, "@now", now);
                Sql.Add(insert, "@replay", job.Replay);
                Sql.Add(insert, "@ghost", check.Ghost);
                runId = Sql.Long(await insert.ExecuteScalarAsync(cancel));

                // The primary key on board and player leaves one best per player. A first run is
                // inserted, and a later one replaces it only when strictly faster: against a best
                // of 61.2, a 60.9 takes over while 61.2 or 62.0 changes nothing. The slower run
                // still stays in runs.
                await using var best = Sql.Command(connection, """
                    INSERT INTO bests (board, player_id, run_id, seconds) VALUES (@b, @p, @r, @s)
                    ON CONFLICT (board, player_id) DO UPDATE SET run_id = excluded.run_id, seconds = excluded.seconds
                    WHERE excluded.seconds < bests.seconds
                    """, transaction);
                Sql.Add(best, "@b", check.SimulationVersion);
                Sql.Add(best, "@p", job.PlayerId);
                Sql.Add(best, "@r", runId);
                Sql.Add(best, "@s", check.Seconds!.Value);
                await best.ExecuteNonQueryAsync(cancel);
            }
        }
        // Comes after the run because it stores the run's id. It is written for a rejected run as
        // well, so the submitter can read the verdict and message.
        await using (var done = Sql.Command(connection, """
            UPDATE jobs SET state = @done, finished_ms = @now, verdict = @v, message = @m, board = @b, seconds = @s, run_id = @r
            WHERE id = @id
            """, transaction))
        {
            Sql.Add(done, "@done", Done);
            Sql.Add(done, "@now", now);
            Sql.Add(done, "@v", check.EntersBoard ? "Verified" : check.Verdict);
            Sql.Add(done, "@m", check.Message);
            Sql.Add(done, "@b", check.SimulationVersion);
            Sql.Add(done, "@s", check.Seconds);
            Sql.Add(done, "@r", runId);
            Sql.Add(done, "@id", job.Id);
            await done.ExecuteNonQueryAsync(cancel);
        }
        // Until here nothing is visible to others. If an earlier step throws, the job is still
        // running in the database and can be released or claimed again once its lease is over.
        await transaction.CommitAsync(cancel);
    }

    /// <summary>A job's state, for the token that submitted it only; null for any other.</summary>
    public async Task<JobStatus?> JobAsync(long jobId, string tokenHash, CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        JobStatus status;
        long playerId;
        // The token is part of the query, so an unknown job and somebody else's job give the same
        // null. The block closes the reader before PlaceAsync uses the connection again, as a
        // PostgreSQL connection serves one open reader at a time.
        await using (var read = Sql.Command(connection, """
            SELECT j.state, j.verdict, j.message, j.board, j.seconds, j.run_id, j.player_id
            FROM jobs j JOIN players p ON p.id = j.player_id
            WHERE j.id = @id AND p.token_hash = @t
            """))
        {
            Sql.Add(read, "@id", jobId);
            Sql.Add(read, "@t", tokenHash);
            await using var r = await read.ExecuteReaderAsync(cancel);
            if (!await r.ReadAsync(cancel)) return null;
            status = new JobStatus(jobId, r.GetString(0), Sql.NullableString(r, 1), Sql.NullableString(r, 2),
                Sql.NullableString(r, 3), Sql.NullableDouble(r, 4), Sql.NullableLong(r, 5), null, null);
            playerId = Sql.Long(r.GetValue(6));
        }
        // A job that is waiting, running or was turned down has no run, and so goes back without a
        // rank.
        if (status.Run is null || status.Board is null) return status;
        // This ranks the player's best on the board, not this job's run. A 70-second run by a
        // player whose 61-second best is third reports 70 seconds and rank 3.
        var place = await PlaceAsync(connection, status.Board, "b.player_id = @who", playerId, cancel);
        int total = await CountAsync(connection, status.Board, cancel);
        return status with { Rank = place?.Rank, Of = total };
    }

    public async Task<BoardPage> BoardAsync(string board, int top, string? playerKey, CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        var entries = new List<BoardEntry>();
        // Sorted as PlaceAsync counts, with the lower run id first on equal times, so a row's
        // position here is the rank found there. Ranks are numbered from 1 as the rows arrive.
        await using (var read = Sql.Command(connection, """
            SELECT b.run_id, p.name, b.seconds, r.splits, r.verified_ms
            FROM bests b JOIN players p ON p.id = b.player_id JOIN runs r ON r.id = b.run_id
            WHERE b.board = @b ORDER BY b.seconds, b.run_id LIMIT @top
            """))
        {
            Sql.Add(read, "@b", board);
            Sql.Add(read, "@top", top);
            await using var r = await read.ExecuteReaderAsync(cancel);
            while (await r.ReadAsync(cancel)) entries.Add(Entry(r, entries.Count + 1));
        }
        // Looked up apart from the top rows, so a named player is returned even when ranked below
        // them; null when the player has no best here.
        BoardEntry? player = playerKey is null ? null : await PlaceAsync(connection, board, "p.name_key = @who", playerKey, cancel);
        return new BoardPage(board, await CountAsync(connection, board, cancel), entries, player);
    }

    public async Task<IReadOnlyList<BoardSummary>> BoardsAsync(CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        // A board exists as soon as one run has entered it. Bests holds one row per player and
        // board, so the count is of players, not of runs.
        await using var read = Sql.Command(connection, "SELECT board, COUNT(*), MIN(seconds) FROM bests GROUP BY board ORDER BY board");
        await using var r = await read.ExecuteReaderAsync(cancel);
        var boards = new List<BoardSummary>();
        while (await r.ReadAsync(cancel))
            boards.Add(new BoardSummary(r.GetString(0), (int)Sql.Long(r.GetValue(1)), Sql.NullableDouble(r, 2) ?? 0));
        return boards;
    }

    /// <summary>The replay of a run on a board; null when there is no such run.</summary>
    public async Task<string?> ReplayAsync(long runId, CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        await using var read = Sql.Command(connection, "SELECT replay FROM runs WHERE id = @id");
        Sql.Add(read, "@id", runId);
        // No such run gives null here rather than an exception.
        return await read.ExecuteScalarAsync(cancel) as string;
    }

    /// <summary>The ghost of a run on a board (gzipped ghost file); null when there is none.</summary>
    public async Task<byte[]?> GhostOfRunAsync(long runId, CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        await using var read = Sql.Command(connection, "SELECT ghost FROM runs WHERE id = @id");
        Sql.Add(read, "@id", runId);
        // The column holds Base64 text. A run without a ghost yields DBNull, which is not a
        // string, and so ends as null just like a missing run.
        return await read.ExecuteScalarAsync(cancel) is string text ? Convert.FromBase64String(text) : null;
    }

    /// <summary>
    /// The run to race: the one just above the player's best, or the record when the player holds it, has no run on
    /// the board, or is not named. Null on an empty board.
    /// </summary>
    public async Task<BoardEntry?> GhostAsync(string board, string? playerKey, CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        var player = playerKey is null ? null : await PlaceAsync(connection, board, "p.name_key = @who", playerKey, cancel);
        // Rank 1 has nobody above, so the record holder falls through to the record below, as does
        // a player without a place.
        if (player is { Rank: > 1 })
        {
            // Takes everything ahead of the player and sorts it backwards, so the first row is the
            // nearest rival. With run 5 at 60.0 and runs 8 and 11 both at 61.2, the holder of run
            // 11 is third and gets run 8 as rank 2.
            await using var above = Sql.Command(connection, """
                SELECT b.run_id, p.name, b.seconds, r.splits, r.verified_ms
                FROM bests b JOIN players p ON p.id = b.player_id JOIN runs r ON r.id = b.run_id
                WHERE b.board = @b AND (b.seconds < @s OR (b.seconds = @s AND b.run_id < @r))
                ORDER BY b.seconds DESC, b.run_id DESC LIMIT 1
                """);
            Sql.Add(above, "@b", board);
            Sql.Add(above, "@s", player.Seconds);
            Sql.Add(above, "@r", player.Run);
            await using var r = await above.ExecuteReaderAsync(cancel);
            if (await r.ReadAsync(cancel)) return Entry(r, player.Rank - 1);
        }
        // Asks for one row and no player, which is the record or an empty list.
        var page = await BoardAsync(board, 1, null, cancel);
        return page.Top.Count > 0 ? page.Top[0] : null;
    }

    public async Task<HealthFigures> HealthAsync(CancellationToken cancel)
    {
        await using var connection = await _db.OpenAsync(cancel);
        // Jobs not done are both the waiting and the running ones. A select without a table always
        // gives one row, so the result of the read below needs no test.
        await using var read = Sql.Command(connection, """
            SELECT (SELECT COUNT(*) FROM runs), (SELECT COUNT(*) FROM jobs WHERE state <> @done), (SELECT COUNT(*) FROM players)
            """);
        Sql.Add(read, "@done", Done);
        await using var r = await read.ExecuteReaderAsync(cancel);
        await r.ReadAsync(cancel);
        return new HealthFigures("ok", _db.Dialect.Name, Sql.Long(r.GetValue(0)), Sql.Long(r.GetValue(1)), Sql.Long(r.GetValue(2)));
    }

    private static async Task<BoardEntry?> PlaceAsync(DbConnection connection, string board, string who, object key, CancellationToken cancel)
    {
        BoardEntry entry;
        await using (var read = Sql.Command(connection, $"""
            SELECT b.run_id, p.name, b.seconds, r.splits, r.verified_ms
            FROM bests b JOIN players p ON p.id = b.player_id JOIN runs r ON r.id = b.run_id
            WHERE b.board = @b AND {who}
            """))
        {
            Sql.Add(read, "@b", board);
            Sql.Add(read, "@who", key);
            await using var r = await read.ExecuteReaderAsync(cancel);
            if (!await r.ReadAsync(cancel)) return null;
            // The rank is not known yet; 0 holds its place until the count below.
            entry = Entry(r, 0);
        }
        // Counts the bests strictly ahead and adds one. With run 5 at 60.0 and runs 8 and 11 at
        // 61.2, run 11 has two ahead and ranks third, while run 8 ranks second, so ties never
        // share a rank.
        await using var rank = Sql.Command(connection,
            "SELECT COUNT(*) FROM bests WHERE board = @b AND (seconds < @s OR (seconds = @s AND run_id < @r))");
        Sql.Add(rank, "@b", board);
        Sql.Add(rank, "@s", entry.Seconds);
        Sql.Add(rank, "@r", entry.Run);
        return entry with { Rank = (int)Sql.Long(await rank.ExecuteScalarAsync(cancel)) + 1 };
    }

    /// <summary>
    /// Counts players with a best on the board, which is the total a rank is measured against.
    /// </summary>
    private static async Task<int> CountAsync(DbConnection connection, string board, CancellationToken cancel)
    {
        await using var count = Sql.Command(connection, "SELECT COUNT(*) FROM bests WHERE board = @b");
        Sql.Add(count, "@b", board);
        return (int)Sql.Long(await count.ExecuteScalarAsync(cancel));
    }

    /// <summary>
    /// Reads columns by position: run id, name, seconds, splits, verified_ms. Each query that feeds
    /// it must select them in that order. Verified is always true because bests refer only to rows
    /// in runs, and FinishAsync adds those only for checks that enter the board.
    /// </summary>
    private static BoardEntry Entry(DbDataReader r, int rank) => new(
        rank,
        r.GetString(1),
        Convert.ToDouble(r.GetValue(2), CultureInfo.InvariantCulture),
        JsonSerializer.Deserialize(r.GetString(3), LeaderboardJson.Default.DoubleArray) ?? Array.Empty<double>(),
        DateTimeOffset.FromUnixTimeMilliseconds(Sql.Long(r.GetValue(4))),
        Verified: true,
        Sql.Long(r.GetValue(0)));
}
