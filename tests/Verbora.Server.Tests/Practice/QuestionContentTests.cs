/*
 * Checks the committed questions against the rules of the store, and the seeder's handling of a
 * file that is partly bad. The first test seeds the real content folder and compares what the
 * repository returns with the JSON it came from. The second writes a small file to a temporary
 * folder and seeds from there. Both run on each of the two fixtures.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Practice;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Practice;

/// <summary>The committed content/questions.json, as the server seeds it.</summary>
public abstract class QuestionContentTests(ServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// Found by walking up from the test binaries, so the test reads the repository's own content
    /// and needs no copy in the output folder.
    /// </summary>
    private static readonly string ContentFolder = Path.Combine(RepositoryRoot(), "content");

    [SkippableFact]
    public async Task Every_lesson_of_the_content_gets_at_least_eight_questions_of_all_three_kinds()
    {
        // Seeding must come first, as the counts below are read from the store.
        await server.Server.Services.GetRequiredService<QuestionSeeder>().SeedAsync(ContentFolder);
        var repository = server.Server.Services.GetRequiredService<QuestionRepository>();

        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolder, QuestionSeeder.FileName)));
        var cids = file.RootElement.GetProperty("questions").EnumerateArray().Select(q => q.GetProperty("cid").GetString()!).Distinct().ToList();
        var coursePath = Path.Combine(ContentFolder, "course.json");
        // The course file is optional; without it the comparison with the taught lessons is left
        // out.
        if (File.Exists(coursePath))
        {
            using var course = JsonDocument.Parse(File.ReadAllText(coursePath));
            // A lesson counts as taught when it has at least one word. Lessons with a missing or
            // empty word list may go without questions.
            var taught = course.RootElement.GetProperty("lessons").EnumerateArray()
                .Where(l => l.TryGetProperty("words", out var words) && words.GetArrayLength() > 0)
                .Select(l => l.GetProperty("cid").GetString()!);
            Assert.Empty(taught.Except(cids));
        }

        // Without this an empty file would pass, because the loop would have nothing to check.
        Assert.NotEmpty(cids);
        foreach (var cid in cids)
        {
            // Every question of the file was stored: none was refused as unanswerable.
            var stored = await repository.ForCourseAsync(cid, CancellationToken.None);
            var inFile = file.RootElement.GetProperty("questions").EnumerateArray().Count(q => q.GetProperty("cid").GetString() == cid);
            // The stored questions are keyed by qid, so two questions of a lesson sharing one qid
            // could not pass either.
            Assert.Equal(inFile, stored.Count);
            Assert.True(stored.Count >= 8, $"{cid} has {stored.Count} questions");
            // The kinds are compared as a sorted list, so the expected ones must stand in
            // alphabetical order too.
            Assert.Equal(
                [PracticeQuestion.ChooseSentence, PracticeQuestion.MakeSentence, PracticeQuestion.MatchWords],
                stored.Values.Select(q => q.Type).Distinct().Order());
        }
    }

    [SkippableFact]
    public async Task A_lesson_with_an_unanswerable_question_keeps_its_old_set_while_the_others_load()
    {
        var folder = Directory.CreateTempSubdirectory("verbora-questions-").FullName;
        try
        {
            var repository = server.Server.Services.GetRequiredService<QuestionRepository>();
            // Gives the bad lesson an old set of three. The file then offers it one question whose
            // index 1 points past its single sentence.
            await repository.ReplaceCourseAsync("seed-bad", PracticeLessons.Questions("seed-bad"), CancellationToken.None);
            File.WriteAllText(Path.Combine(folder, QuestionSeeder.FileName), """
                { "questions": [
                  { "qid": "seed-good-1", "cid": "seed-good", "type": "make_sentence", "question": "x", "answers": ["I am"], "options": "am I" },
                  { "qid": "seed-bad-1", "cid": "seed-bad", "type": "choose_sentence", "question": "x", "sentences": ["a"], "correctIndex": 1 }
                ] }
                """);

            // The bad lesson must not make this call throw, or the test would end here.
            await server.Server.Services.GetRequiredService<QuestionSeeder>().SeedAsync(folder);

            Assert.Equal(["seed-good-1"], (await repository.ForCourseAsync("seed-good", CancellationToken.None)).Keys);
            // Three means the old set is untouched; a replacement would have left one question, or
            // none.
            Assert.Equal(3, (await repository.ForCourseAsync("seed-bad", CancellationToken.None)).Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Climbs until a folder holds the solution file. Above the drive root Parent is null, which
    /// ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Verbora.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("Verbora.slnx not found above the test folder.");
    }
}

public sealed class QuestionContentOnSqlite(ServerFixture server) : QuestionContentTests(server), IClassFixture<ServerFixture>;

public sealed class QuestionContentOnPostgreSql(PostgreSqlServerFixture server) : QuestionContentTests(server), IClassFixture<PostgreSqlServerFixture>;
