/*
 * Checks the home summary: its members, the stage and progress worked out from level and
 * experience, and the levels lost through idle days. Tests sign up a learner, set level and last
 * active date straight in the store through server.Learners, then read the summary over HTTP with
 * SummaryAsync. Reading has an effect, because it takes the levels due for idle days and reports
 * them, so the order and number of reads matter. The class fixture's clock is shared and some
 * tests advance it, so dates are set relative to Learners.Today. The sealed subclasses run
 * everything on both stores.
 */
using System.Text.Json;
using Verbora.Server.Api;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests;

public abstract class HomeSummaryTests(ServerFixture fixture) : StoreTests(fixture)
{
    private async Task<(string Phone, Credentials Credentials)> NewLearnerAsync(string fullname = "Learner")
    {
        var phone = ServerFixture.NewPhone();
        return (phone, await server.SignUpAsync(phone, fullname));
    }

    /// <summary>
    /// Fails at once on a code other than 200, so callers can read members straight away. A second
    /// call may answer differently, since the first one already took the idle levels.
    /// </summary>
    private async Task<JsonElement> SummaryAsync(Credentials credentials)
    {
        var reply = await server.PostAsync(HomeApi.SummaryPath, credentials);
        Assert.Equal(200, reply.Code());
        return reply;
    }

    private static JsonElement Level(JsonElement summary) => summary.GetProperty("user").GetProperty("level");

    [SkippableFact]
    public async Task A_new_learner_gets_every_member_the_home_screen_reads()
    {
        // The Persian name also shows that non-ASCII text survives the request, the store and the
        // reply.
        var (_, credentials) = await NewLearnerAsync("مریم رضایی");

        var summary = await SummaryAsync(credentials);

        var user = summary.GetProperty("user");
        Assert.Equal("مریم رضایی", user.GetProperty("fullname").GetString());
        Assert.Equal("", user.GetProperty("profile").GetString());
        var level = user.GetProperty("level");
        Assert.Equal(1, level.GetProperty("currentLevel").GetInt32());
        Assert.Equal(0, level.GetProperty("xpInCurrentLevel").GetInt32());
        Assert.Equal(100, level.GetProperty("xpForCurrentLevel").GetInt32());
        Assert.Equal("Free", level.GetProperty("currentStage").GetString());
        Assert.Equal(0, level.GetProperty("progressPercentToNextStage").GetDouble());

        var stages = summary.GetProperty("stages").EnumerateArray().ToList();
        Assert.Equal(
            ["Free", "Elementary", "Diploma", "PostgraduateDiploma", "Bachelor", "Master", "PhD", "Postdoctoral"],
            stages.Select(s => s.GetProperty("title").GetString()));
        var minLevels = stages.Select(s => s.GetProperty("minLevel").GetInt32()).ToList();
        Assert.Equal(0, minLevels[0]);
        // Pairs each minimum with the next one, so equal neighbours fail as well as falling ones.
        Assert.True(minLevels.Zip(minLevels.Skip(1)).All(pair => pair.First < pair.Second), "minimum levels must rise");

        Assert.Equal(0, summary.GetProperty("penalty").GetProperty("levels").GetInt32());
        Assert.Equal(0, summary.GetProperty("penalty").GetProperty("days").GetInt32());
    }

    [SkippableFact]
    public async Task The_summary_is_400_when_uid_and_token_do_not_belong_together()
    {
        var (_, mine) = await NewLearnerAsync();
        var (_, other) = await NewLearnerAsync();

        // Both values are valid, but the uid is one learner's and the token another's, so checking
        // either alone would let this through.
        Assert.Equal(400, (await server.PostAsync(HomeApi.SummaryPath, new { mine.uid, other.token })).Code());
        Assert.Equal(400, (await server.PostAsync(HomeApi.SummaryPath, new { uid = "", token = "" })).Code());
    }

    /// <summary>
    /// The percentage is (level - stage minimum + xp / xp for the level) / levels in the stage.
    /// Level 11 with 199 xp is in Elementary, from 5 to 12: (11 - 5 + 199/200) / 7 = 99.9. The last
    /// stage has no next one and stays at 100 however high the level.
    /// </summary>
    [SkippableTheory]
    [InlineData(1, 0, "Free", 0)]
    [InlineData(3, 60, "Free", 62.5)]      // (3 - 1 + 60/120) of the 4 levels from 1 to 5
    [InlineData(5, 0, "Elementary", 0)]
    [InlineData(8, 0, "Elementary", 42.9)] // 3 of 7 levels
    [InlineData(11, 199, "Elementary", 99.9)]
    [InlineData(12, 0, "Diploma", 0)]
    [InlineData(72, 0, "Postdoctoral", 100)]
    [InlineData(150, 5, "Postdoctoral", 100)]
    public async Task Level_and_experience_give_the_stage_and_the_progress_to_the_next(int level, int xp, string stage, double percent)
    {
        var (phone, credentials) = await NewLearnerAsync();
        await server.Learners.SetLevelAsync(phone, level, xp);

        var reply = Level(await SummaryAsync(credentials));

        Assert.Equal(level, reply.GetProperty("currentLevel").GetInt32());
        Assert.Equal(xp, reply.GetProperty("xpInCurrentLevel").GetInt32());
        // Each level asks 10 xp more than the one before: 100 at level 1, 120 at level 3.
        Assert.Equal(100 + 10 * (level - 1), reply.GetProperty("xpForCurrentLevel").GetInt32());
        Assert.Equal(stage, reply.GetProperty("currentStage").GetString());
        // Compared after rounding to one decimal, so 3/7 = 42.857 matches 42.9.
        Assert.Equal(percent, reply.GetProperty("progressPercentToNextStage").GetDouble(), precision: 1);
    }

    [SkippableFact]
    public async Task Right_answers_raise_the_level_and_carry_the_rest_of_the_experience()
    {
        var (phone, credentials) = await NewLearnerAsync();

        // At 10 xp per right answer, this single award crosses two level borders.
        await server.Learners.AwardCorrectAnswersAsync(phone, 25); // 250 xp: 100 for level 1, 110 for level 2, 40 left

        var level = Level(await SummaryAsync(credentials));
        Assert.Equal(3, level.GetProperty("currentLevel").GetInt32());
        Assert.Equal(40, level.GetProperty("xpInCurrentLevel").GetInt32());
        Assert.Equal(120, level.GetProperty("xpForCurrentLevel").GetInt32());
    }

    /// <summary>
    /// Two idle days are free and each further one costs a level: 6 idle days from level 10 take 6
    /// - 2 = 4. The loss stops at level 1, so 30 idle days from level 3 take 2, not 28.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, 10, 0, 10)]
    [InlineData(2, 10, 0, 10)]
    [InlineData(3, 10, 1, 9)]
    [InlineData(6, 10, 4, 6)]
    [InlineData(30, 3, 2, 1)]  // never below level 1
    [InlineData(9, 1, 0, 1)]   // nothing to take: no notice
    public async Task Idle_days_after_the_second_cost_a_level_each(int idleDays, int startLevel, int lost, int finalLevel)
    {
        var (phone, credentials) = await NewLearnerAsync();
        await server.Learners.SetLevelAsync(phone, startLevel, 50);
        // Neither the last active day nor today counts as idle, hence the extra day: 6 idle days
        // mean last active 7 days ago.
        await server.Learners.SetLastActiveDateAsync(phone, server.Learners.Today.AddDays(-idleDays - 1));

        var summary = await SummaryAsync(credentials);

        Assert.Equal(lost, summary.GetProperty("penalty").GetProperty("levels").GetInt32());
        // The days are reported only together with a loss; 2 idle days, or 9 at level 1, read as
        // 0.
        Assert.Equal(lost > 0 ? idleDays : 0, summary.GetProperty("penalty").GetProperty("days").GetInt32());
        Assert.Equal(finalLevel, Level(summary).GetProperty("currentLevel").GetInt32());
        // The lower level must be stored, not just shown in the reply.
        Assert.Equal(finalLevel, (await server.Learners.FindAsync(phone))!.Level);
    }

    [SkippableFact]
    public async Task Each_loss_is_reported_once_and_practice_ends_the_idle_spell()
    {
        var (phone, credentials) = await NewLearnerAsync();
        await server.Learners.SetLevelAsync(phone, 10);
        await server.Learners.SetLastActiveDateAsync(phone, server.Learners.Today.AddDays(-5)); // 4 idle days

        async Task<(int Levels, int Days, int Level)> Read()
        {
            var summary = await SummaryAsync(credentials);
            var penalty = summary.GetProperty("penalty");
            return (penalty.GetProperty("levels").GetInt32(), penalty.GetProperty("days").GetInt32(), Level(summary).GetProperty("currentLevel").GetInt32());
        }

        // Four idle days less the two free ones take 2 levels, 10 to 8. The second read finds them
        // already taken and reports nothing.
        Assert.Equal((2, 4, 8), await Read());
        Assert.Equal((0, 0, 8), await Read());
        // This request does not count as practice: the idle spell goes on, as the next read shows.
        Assert.Equal(0, (await server.PostAsync(HomeApi.WatchedPath, credentials)).GetProperty("index").GetInt32());

        server.Clock.Advance(TimeSpan.FromDays(1));
        // The fifth idle day makes 3 levels due in all; 2 were taken before, so 1 is new. The days
        // still count the whole spell.
        Assert.Equal((1, 5, 7), await Read());

        // A right answer makes today the last active day, so counting starts again from here.
        await server.Learners.AwardCorrectAnswersAsync(phone, 1);
        server.Clock.Advance(TimeSpan.FromDays(3)); // two idle days: forgiven
        Assert.Equal((0, 0, 7), await Read());
        server.Clock.Advance(TimeSpan.FromDays(1));
        // The third idle day of the new spell is the first that costs a level.
        Assert.Equal((1, 3, 6), await Read());
    }

    [SkippableFact]
    public async Task Summaries_at_the_same_moment_take_the_idle_levels_once()
    {
        var (phone, credentials) = await NewLearnerAsync();
        await server.Learners.SetLevelAsync(phone, 10);
        await server.Learners.SetLastActiveDateAsync(phone, server.Learners.Today.AddDays(-6)); // 5 idle days: 3 levels

        var summaries = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => SummaryAsync(credentials)));

        // Which of the eight replies carries the notice is left open; only the sum is fixed, so a
        // loss taken twice or split wrongly would show.
        Assert.Equal(3, summaries.Sum(s => s.GetProperty("penalty").GetProperty("levels").GetInt32()));
        Assert.Equal(7, (await server.Learners.FindAsync(phone))!.Level);
    }

    [SkippableFact]
    public async Task Days_turn_at_midnight_in_Tehran_not_in_UTC()
    {
        // A sibling has a clock of its own that starts at noon in Tehran; the shared one may have
        // been moved by another test.
        var fixture = server.CreateSibling();
        await fixture.InitializeAsync();
        try
        {
            var firstDay = fixture.Learners.Today; // 12:00 in Tehran
            // Noon plus 11 hours 59 minutes is 23:59 in Tehran, the last minute of the same day.
            fixture.Clock.Advance(TimeSpan.FromHours(12) - TimeSpan.FromMinutes(1));
            Assert.Equal(firstDay, fixture.Learners.Today);
            fixture.Clock.Advance(TimeSpan.FromMinutes(1)); // 20:30 UTC, the same UTC day
            Assert.Equal(firstDay.AddDays(1), fixture.Learners.Today);
        }
        finally
        {
            await fixture.DisposeAsync();
        }
    }
}

public sealed class HomeSummaryOnSqlite(ServerFixture server) : HomeSummaryTests(server), IClassFixture<ServerFixture>;

public sealed class HomeSummaryOnPostgreSql(PostgreSqlServerFixture server) : HomeSummaryTests(server), IClassFixture<PostgreSqlServerFixture>;
