/*
 * Checks over HTTP which lessons a learner is offered, in what order and with what details,
 * against the files that CourseServerFixture wrote. Expected sizes and hashes are computed from
 * those files, while ids, order and lengths are spelled out here and must change together with the
 * fixture. The tests live in an abstract class and run through two sealed classes, one for each
 * store. A test signs up its own learners, but the server and its courses are shared within a
 * class, so a test must leave the courses as it found them.
 */
using System.Text.Json;
using Verbora.Server.Api;
using Verbora.Server.Courses;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Courses;

public abstract class CourseOfferTests(CourseServerFixture fixture) : StoreTests(fixture)
{
    /// <summary>
    /// Hides the inherited field of the same name to give it the derived type, which has VideoPath
    /// and HashOf.
    /// </summary>
    private new readonly CourseServerFixture server = fixture;

    private async Task<JsonElement> ListAsync(Credentials who, string tab) =>
        await server.PostAsync(CourseApi.ListPath, new { who.uid, who.token, type = tab });

    [SkippableFact]
    public async Task The_full_tab_lists_full_then_special_lessons_by_number_with_what_the_files_hold()
    {
        var phone = ServerFixture.NewPhone();
        var me = await server.SignUpAsync(phone);
        // The level is set in the store directly, so the 2 in the reply must have been read from
        // there.
        await server.Learners.SetLevelAsync(phone, 2);

        var reply = await ListAsync(me, "full");
        Assert.Equal(200, reply.Code());
        Assert.Equal(2, reply.GetProperty("user").GetProperty("level").GetInt32());
        var courses = reply.GetProperty("courses").EnumerateArray().ToList();
        // The fixture writes full-002 before full-001 and special-1 before full-003, so file order
        // would fail here. special-1 has number 1 yet comes last, because the kind sorts before
        // the number.
        Assert.Equal(["full-001", "full-002", "full-003", "no-video", "escapes", "special-1"],
            courses.Select(c => c.GetProperty("cid").GetString()));

        var first = courses[0];
        Assert.Equal("full", first.GetProperty("type").GetString());
        Assert.Equal("Free", first.GetProperty("grade").GetString());
        Assert.Equal(1, first.GetProperty("course-index").GetInt32());
        Assert.False(first.GetProperty("locked").GetBoolean());
        Assert.Equal(server.HashOf("full-001"), first.GetProperty("hash").GetString());
        Assert.Equal(new FileInfo(server.VideoPath("full-001")).Length, first.GetProperty("size").GetInt64());

        // Lengths from the movie header: 12.5 s rounds up; 64-bit header fields and sizes are read too.
        Assert.Equal([13L, 95L, 7L, 0L, 0L, 30L], courses.Select(c => c.GetProperty("duration").GetInt64()));
        // courses[2] is full-003, the one lesson the fixture marks as locked.
        Assert.True(courses[2].GetProperty("locked").GetBoolean());
        // A lesson whose video is missing or lies outside the content folder is offered without one.
        Assert.All(courses.Where(c => c.GetProperty("cid").GetString() is "no-video" or "escapes"),
            c => Assert.Equal(("", 0L), (c.GetProperty("hash").GetString(), c.GetProperty("size").GetInt64())));
    }

    [SkippableTheory]
    [InlineData("summery")]
    [InlineData("summary")]
    public async Task The_summary_tab_lists_the_summary_lessons_under_the_apps_spelling(string tab)
    {
        // Both spellings of the tab must give the same single lesson. The fixture seeds it with
        // type "summary", and the reply must say "summery".
        var reply = await ListAsync(await server.SignUpAsync(ServerFixture.NewPhone()), tab);
        var course = Assert.Single(reply.GetProperty("courses").EnumerateArray());
        Assert.Equal(("summary-free", "summery"), (course.GetProperty("cid").GetString(), course.GetProperty("type").GetString()));
    }

    [SkippableFact]
    public async Task Unsafe_ids_bad_stages_and_kinds_are_never_seeded_and_seeding_again_changes_nothing()
    {
        // A row is one string such as "full-001|hash|size", so comparing the two lists compares
        // the three columns at once. ORDER BY keeps the comparison independent of the store's row
        // order.
        var before = await server.QueryAsync<string>("SELECT cid || '|' || hash || '|' || size FROM courses ORDER BY cid");
        Assert.DoesNotContain(before, row => row.StartsWith("../evil") || row.StartsWith("token|") || row.StartsWith("bad-"));

        // A restart takes the server through its start again over the same store. Equal rows
        // afterwards mean no course was added, dropped or given another hash or size.
        await server.StopAsync();
        await server.StartAsync();
        Assert.Equal(before, await server.QueryAsync<string>("SELECT cid || '|' || hash || '|' || size FROM courses ORDER BY cid"));
    }

    /// <summary>
    /// The refused ids fall into two groups: those with characters outside plain letters, digits,
    /// "-" and "_" (or with none), and words such as "cid" and "LVL" that are well formed but
    /// reserved.
    /// </summary>
    [SkippableTheory]
    [InlineData("full-001", true)]
    [InlineData("a_b-C9", true)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("", false)]
    [InlineData("cid", false)]
    [InlineData("LVL", false)]
    [InlineData("music", false)]
    [InlineData("full 1", false)]
    [InlineData("درس", false)]
    public void Only_plain_ids_that_name_no_setting_are_safe(string cid, bool safe) => Assert.Equal(safe, CourseIds.IsSafe(cid));

    [SkippableFact]
    public void A_file_without_a_movie_header_has_no_length()
    {
        var path = Path.GetTempFileName();
        try
        {
            // One empty "free" box of 8 bytes, then 3 stray bytes, too few for another header. The
            // reader must return null for this instead of throwing.
            File.WriteAllBytes(path, [0, 0, 0, 8, (byte)'f', (byte)'r', (byte)'e', (byte)'e', 1, 2, 3]);
            Assert.Null(Mp4Duration.ReadSeconds(path));
        }
        finally { File.Delete(path); }
    }

    [SkippableFact]
    public async Task The_list_refuses_foreign_credentials_and_unknown_tabs()
    {
        var mine = await server.SignUpAsync(ServerFixture.NewPhone());
        var other = await server.SignUpAsync(ServerFixture.NewPhone());
        // Both learners are real and signed in; the uid of one with the token of the other must
        // still fail.
        Assert.Equal(403, (await server.PostAsync(CourseApi.ListPath, new { mine.uid, other.token, type = "full" })).Code());
        Assert.Equal(422, (await ListAsync(mine, "everything")).Code());
    }

    [SkippableFact]
    public async Task Details_give_what_the_lesson_needs_with_a_playable_address()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        var reply = await server.PostAsync(CourseApi.DetailsPath, new { me.uid, me.token, cid = "full-002" });
        Assert.Equal(200, reply.Code());
        var course = reply.GetProperty("course");
        Assert.Equal(("full-002", "full", 2, "Free"),
            (course.GetProperty("cid").GetString(), course.GetProperty("type").GetString(), course.GetProperty("course-index").GetInt32(), course.GetProperty("stage").GetString()));
        var video = course.GetProperty("video-url").GetString()!;
        Assert.StartsWith(server.Server.Address + "/media/lessons/full-002?", video);
        // The address is fetched without adding a uid or token, so it must be enough by itself to
        // get the file's exact bytes.
        using var response = await server.Http.GetAsync(video);
        Assert.Equal(File.ReadAllBytes(server.VideoPath("full-002")), await response.Content.ReadAsByteArrayAsync());

        // The two refusals differ in one thing from the good request: an unknown lesson gives 404,
        // a wrong token 403.
        Assert.Equal(404, (await server.PostAsync(CourseApi.DetailsPath, new { me.uid, me.token, cid = "nope" })).Code());
        Assert.Equal(403, (await server.PostAsync(CourseApi.DetailsPath, new { me.uid, token = "x", cid = "full-002" })).Code());
    }
}

public sealed class CourseOfferOnSqlite(CourseServerFixture server) : CourseOfferTests(server), IClassFixture<CourseServerFixture>;

public sealed class CourseOfferOnPostgreSql(PostgreSqlCourseServerFixture server) : CourseOfferTests(server), IClassFixture<PostgreSqlCourseServerFixture>;
