/*
 * Stores each lesson's questions as ordered rows and reads them back as PracticeQuestion objects.
 * ReplaceCourseAsync is the way in: it checks the whole list, then swaps the lesson's rows in one
 * transaction. Reading differs by purpose: ListForLearnerAsync gives the ordered set without the
 * learner's reported questions, while ForCourseAsync gives all of them by id for judging. List
 * fields pass through PracticeStorageJson in both directions, with QuestionRow as the step between
 * columns and objects.
 */
using Dapper;
using Verbora.Server.Storage;

namespace Verbora.Server.Practice;

/// <summary>The practice questions of each lesson. Every stored question can be answered right.</summary>
internal sealed class QuestionRepository(IDatabase database)
{
    /// <summary>
    /// The aliases are the property names of QuestionRow, by which Dapper fills it; rename the two
    /// together.
    /// </summary>
    private const string Columns =
        "qid AS Qid, cid AS Cid, type AS Type, question AS Question, left_words AS LeftWords, right_words AS RightWords, " +
        "sentences AS Sentences, correct_index AS CorrectIndex, answers AS Answers, options AS Options";

    /// <summary>Replaces the questions of <paramref name="cid"/> with <paramref name="questions"/>, in their order.</summary>
    /// <exception cref="ArgumentException">A question could never be answered right, belongs to another lesson or repeats a qid.</exception>
    public async Task ReplaceCourseAsync(string cid, IReadOnlyList<PracticeQuestion> questions, CancellationToken cancellationToken)
    {
        // All checks run before the transaction opens, so one bad question leaves the lesson's
        // stored set untouched.
        foreach (var question in questions)
        {
            if (question.Problem() is { } problem)
                throw new ArgumentException($"Question '{question.Qid}' of '{cid}' refused: {problem}.", nameof(questions));
            if (question.Cid != cid)
                throw new ArgumentException($"Question '{question.Qid}' belongs to '{question.Cid}', not '{cid}'.", nameof(questions));
        }
        // Looks for repeats within the given list only; ids compare with letter case, so q1 and Q1
        // are two questions.
        if (questions.GroupBy(q => q.Qid).FirstOrDefault(g => g.Count() > 1) is { } repeated)
            throw new ArgumentException($"Question id '{repeated.Key}' appears twice.", nameof(questions));

        // The delete and the inserts share one transaction, so a failure halfway does not leave
        // the lesson with part of its questions.
        await database.WriteAsync(async transaction =>
        {
            // An empty list passes the checks and simply clears the lesson.
            await transaction.ExecuteAsync("DELETE FROM questions WHERE cid = @cid", new { cid });
            // The index in the list becomes the position, 0 first, which ListForLearnerAsync later
            // sorts by.
            for (var position = 0; position < questions.Count; position++)
                await InsertAsync(transaction, questions[position], position);
            return questions.Count;
        }, cancellationToken);
    }

    /// <summary>The questions of a lesson in asking order, leaving out those the learner reported.</summary>
    public async Task<IReadOnlyList<PracticeQuestion>> ListForLearnerAsync(string cid, long accountId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        // A report hides a question only from the learner who made it. The unqualified names in
        // Columns stay unambiguous because question_reports is visible only inside the subquery;
        // joining it in the outer query could break that.
        var rows = await connection.QueryAsync<QuestionRow>(new CommandDefinition(
            $"""
            SELECT {Columns} FROM questions q
            WHERE q.cid = @cid
              AND NOT EXISTS (SELECT 1 FROM question_reports r WHERE r.account_id = @accountId AND r.qid = q.qid)
            ORDER BY q.position
            """,
            new { cid, accountId }, cancellationToken: cancellationToken));
        return rows.Select(r => r.ToQuestion()).ToList();
    }

    /// <summary>The questions of a lesson by qid.</summary>
    public async Task<IReadOnlyDictionary<string, PracticeQuestion>> ForCourseAsync(string cid, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var rows = await connection.QueryAsync<QuestionRow>(new CommandDefinition(
            $"SELECT {Columns} FROM questions WHERE cid = @cid", new { cid }, cancellationToken: cancellationToken));
        // ToDictionary throws on a repeated key, which the duplicate check in ReplaceCourseAsync
        // keeps out of a lesson. Keys compare ordinally, so an id in a log must match exactly.
        return rows.Select(r => r.ToQuestion()).ToDictionary(q => q.Qid, StringComparer.Ordinal);
    }

    public async Task<bool> ExistsAsync(string qid, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        // With no matching row the scalar is null, which is why the type is long? and the test is
        // for null rather than for a value.
        return await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
            "SELECT 1 FROM questions WHERE qid = @qid", new { qid }, cancellationToken: cancellationToken)) is not null;
    }

    /// <summary>
    /// Runs inside the caller's transaction. The four lists are written as JSON texts, so their
    /// order survives in a single column each.
    /// </summary>
    private static Task InsertAsync(StoreTransaction transaction, PracticeQuestion question, int position) =>
        transaction.ExecuteAsync(
            """
            INSERT INTO questions (qid, cid, position, type, question, left_words, right_words, sentences, correct_index, answers, options)
            VALUES (@qid, @cid, @position, @type, @question, @leftWords, @rightWords, @sentences, @correctIndex, @answers, @options)
            """,
            new
            {
                qid = question.Qid,
                cid = question.Cid,
                position,
                type = question.Type,
                question = question.Question,
                leftWords = PracticeStorageJson.Write(question.LeftWords),
                rightWords = PracticeStorageJson.Write(question.RightWords),
                sentences = PracticeStorageJson.Write(question.Sentences),
                correctIndex = question.CorrectIndex,
                answers = PracticeStorageJson.Write(question.Answers),
                options = question.Options,
            });

    /// <summary>
    /// Mirrors the columns rather than the question: lists are still JSON text and the index is a
    /// 64-bit integer until ToQuestion converts them.
    /// </summary>
    private sealed class QuestionRow
    {
        public string Qid { get; init; } = "";
        public string Cid { get; init; } = "";
        public string Type { get; init; } = "";
        public string Question { get; init; } = "";
        public string LeftWords { get; init; } = "";
        public string RightWords { get; init; } = "";
        public string Sentences { get; init; } = "";
        public long CorrectIndex { get; init; }
        public string Answers { get; init; } = "";
        public string Options { get; init; } = "";

        public PracticeQuestion ToQuestion() => new()
        {
            Qid = Qid,
            Cid = Cid,
            Type = Type,
            Question = Question,
            LeftWords = PracticeStorageJson.Read(LeftWords),
            RightWords = PracticeStorageJson.Read(RightWords),
            Sentences = PracticeStorageJson.Read(Sentences),
            CorrectIndex = (int)CorrectIndex,
            Answers = PracticeStorageJson.Read(Answers),
            Options = Options,
        };
    }
}
