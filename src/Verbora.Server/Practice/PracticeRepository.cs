using Dapper;
using Verbora.Server.Progress;
using Verbora.Server.Storage;

namespace Verbora.Server.Practice;

/// <summary>Which lesson a learner practises, the results they submitted and the questions they reported.</summary>
internal sealed class PracticeRepository(IDatabase database, ProgressRepository progress)
{
    /// <summary>The lesson watched last among those with questions and no accepted practice yet; null when there is none.</summary>
    public async Task<string?> LessonToPractiseAsync(long accountId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QueryFirstOrDefaultAsync<string?>(new CommandDefinition(
            """
            SELECT w.cid FROM watched_courses w
            WHERE w.account_id = @accountId
              AND EXISTS (SELECT 1 FROM questions q WHERE q.cid = w.cid)
              AND NOT EXISTS (SELECT 1 FROM practice_submissions s WHERE s.account_id = @accountId AND s.cid = w.cid)
            ORDER BY w.watched_at DESC, w.cid
            LIMIT 1
            """,
            new { accountId }, cancellationToken: cancellationToken));
    }

    public Task MarkIssuedAsync(long accountId, string cid, long now, CancellationToken cancellationToken) =>
        database.ExecuteAsync(
            """
            INSERT INTO practice_issues (account_id, cid, issued_at) VALUES (@accountId, @cid, @now)
            ON CONFLICT (account_id, cid) DO UPDATE SET issued_at = excluded.issued_at
            """,
            new { accountId, cid, now }, cancellationToken);

    public async Task<bool> WasIssuedAsync(long accountId, string cid, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
            "SELECT 1 FROM practice_issues WHERE account_id = @accountId AND cid = @cid",
            new { accountId, cid }, cancellationToken: cancellationToken)) is not null;
    }

    public async Task<StoredSubmission?> FindSubmissionAsync(string submissionId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<StoredSubmission>(new CommandDefinition(
            """
            SELECT submission_id AS SubmissionId, account_id AS AccountId, cid AS Cid, score AS Score, corrects AS Corrects, incorrects AS Incorrects
            FROM practice_submissions WHERE submission_id = @submissionId
            """,
            new { submissionId }, cancellationToken: cancellationToken));
    }

    /// <summary>
    /// Stores the submission and adds its experience in one transaction, unless a submission with the same id
    /// was stored first (a retry that raced the original) or the lesson was practised under another id. The
    /// learner's row is locked first, so two submissions of one learner are judged one after the other.
    /// </summary>
    public Task<RecordOutcome> RecordAsync(StoredSubmission submission, int experience, DateOnly today, long now, CancellationToken cancellationToken) =>
        database.WriteAsync(async transaction =>
        {
            await transaction.LockAccountAsync(submission.AccountId);
            // A retry that raced its original is answered with the original, before the lesson counts as practised.
            if (await transaction.ExecuteScalarAsync<long?>(
                    "SELECT 1 FROM practice_submissions WHERE submission_id = @SubmissionId", new { submission.SubmissionId }) is not null)
                return RecordOutcome.SameIdStored;
            if (await transaction.ExecuteScalarAsync<long?>(
                    "SELECT 1 FROM practice_submissions WHERE account_id = @AccountId AND cid = @Cid LIMIT 1",
                    new { submission.AccountId, submission.Cid }) is not null)
                return RecordOutcome.LessonPractised;
            var inserted = await transaction.ExecuteAsync(
                """
                INSERT INTO practice_submissions (submission_id, account_id, cid, score, corrects, incorrects, submitted_at)
                VALUES (@SubmissionId, @AccountId, @Cid, @Score, @Corrects, @Incorrects, @now)
                ON CONFLICT (submission_id) DO NOTHING
                """,
                new { submission.SubmissionId, submission.AccountId, submission.Cid, submission.Score, submission.Corrects, submission.Incorrects, now });
            if (inserted == 0)
                return RecordOutcome.SameIdStored;

            await progress.AddExperienceAsync(transaction, submission.AccountId, experience, today);
            return RecordOutcome.Stored;
        }, cancellationToken);

    /// <summary>Keeps the learner's first report of a question; false when one was kept already.</summary>
    public async Task<bool> AddReportAsync(long accountId, string qid, string reason, long now, CancellationToken cancellationToken) =>
        await database.ExecuteAsync(
            """
            INSERT INTO question_reports (account_id, qid, reason, reported_at) VALUES (@accountId, @qid, @reason, @now)
            ON CONFLICT (account_id, qid) DO NOTHING
            """,
            new { accountId, qid, reason, now }, cancellationToken) == 1;
}

internal sealed class StoredSubmission
{
    public string SubmissionId { get; init; } = "";
    public long AccountId { get; init; }
    public string Cid { get; init; } = "";
    public int Score { get; init; }
    public int Corrects { get; init; }
    public int Incorrects { get; init; }
}

internal enum RecordOutcome
{
    Stored,
    SameIdStored,
    LessonPractised,
}
