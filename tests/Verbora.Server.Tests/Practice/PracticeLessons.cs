using Microsoft.Extensions.DependencyInjection;
using Verbora.Server.Practice;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Practice;

/// <summary>A small lesson of one question of each kind, stored under a lesson id of its own.</summary>
internal static class PracticeLessons
{
    private static int next;

    public static IReadOnlyList<PracticeQuestion> Questions(string cid) =>
    [
        new() { Qid = cid + "-match", Cid = cid, Type = PracticeQuestion.MatchWords, Question = "جفت کن", LeftWords = ["hello", "friend"], RightWords = ["سلام", "دوست"] },
        new() { Qid = cid + "-choose", Cid = cid, Type = PracticeQuestion.ChooseSentence, Question = "علی دوست من است.", Sentences = ["Ali is my friend.", "Ali is a doctor."], CorrectIndex = 0 },
        new() { Qid = cid + "-make", Cid = cid, Type = PracticeQuestion.MakeSentence, Question = "من در نیویورک زندگی می‌کنم.", Answers = ["I live in New York."], Options = "New in live York. I" },
    ];

    /// <summary>Adds a lesson with its questions and returns its id.</summary>
    public static async Task<string> AddAsync(ServerFixture server)
    {
        var cid = "practice-" + Interlocked.Increment(ref next);
        await server.Learners.UpsertCourseAsync(cid, 1, "Free");
        await server.Server.Services.GetRequiredService<QuestionRepository>().ReplaceCourseAsync(cid, Questions(cid), CancellationToken.None);
        return cid;
    }

    /// <summary>Right answers to the three questions, as the app logs them.</summary>
    public static object[] RightLog(string cid) =>
    [
        Entry(true, cid + "-match", cid, "All word pairs matched"),
        Entry(true, cid + "-choose", cid, "Ali is my friend."),
        Entry(true, cid + "-make", cid, "IliveinNewYork."),
    ];

    public static object Entry(bool answered, string qid, string cid, string answer) => new { answered, qid, cid, answer };
}
