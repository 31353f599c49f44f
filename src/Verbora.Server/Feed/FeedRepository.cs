/*
 * Stores the feed items and stories and answers what a given learner sees of them.
 * ReplaceSeedAsync brings both tables in line with the seed in one write, while likes and views
 * live in tables of their own, tied by mid or sid. The list queries compute counts and per-learner
 * flags from those tables at read time, so no counter has to be kept in step when a like is
 * recorded.
 */
using Verbora.Server.Storage;

namespace Verbora.Server.Feed;

/// <summary>The motivation feed and the story strip, with each learner's likes and views.</summary>
internal sealed class FeedRepository(IDatabase database)
{
    /// <summary>Makes the stored feed and strip exactly the seed: rows are updated in place (keeping learners'
    /// likes and views) and items that left the seed are removed.</summary>
    public Task ReplaceSeedAsync(IReadOnlyList<FeedItemRow> items, IReadOnlyList<StoryRow> stories, CancellationToken ct) =>
        database.WriteAsync(async transaction =>
        {
            // The whole row serves as the parameters; its Likes and Liked are not named in the
            // SQL, so they are never written here.
            foreach (var item in items)
                await transaction.ExecuteAsync(
                    """
                    INSERT INTO feed_items (mid, position, type, header, date, source) VALUES (@Mid, @Position, @Type, @Header, @Date, @Source)
                    ON CONFLICT (mid) DO UPDATE SET position = excluded.position, type = excluded.type, header = excluded.header,
                        date = excluded.date, source = excluded.source
                    """, item);
            // Removes what the seed no longer names. The dialect supplies the test for membership
            // in a list, as the SQL for it depends on the database in use.
            await transaction.ExecuteAsync(
                $"DELETE FROM feed_items WHERE NOT ({transaction.Dialect.IsAnyOf("mid", "@mids")})",
                new { mids = items.Select(i => i.Mid).ToArray() });
            // Stories follow the same two steps within the same transaction, so feed and strip
            // change together.
            foreach (var story in stories)
                await transaction.ExecuteAsync(
                    """
                    INSERT INTO stories (sid, position, title, icon, video) VALUES (@Sid, @Position, @Title, @Icon, @Video)
                    ON CONFLICT (sid) DO UPDATE SET position = excluded.position, title = excluded.title, icon = excluded.icon,
                        video = excluded.video
                    """, story);
            await transaction.ExecuteAsync(
                $"DELETE FROM stories WHERE NOT ({transaction.Dialect.IsAnyOf("sid", "@sids")})",
                new { sids = stories.Select(s => s.Sid).ToArray() });
            // WriteAsync expects a result from the delegate; this one carries no meaning, and
            // callers see a plain Task.
            return 0;
        }, ct);

    /// <summary>
    /// Likes counts the likes of all accounts, Liked looks only at the asking one: with three
    /// likes, one of them the learner's, the row has 3 and true. Ordering by mid after position
    /// keeps the order fixed when positions tie.
    /// </summary>
    public Task<List<FeedItemRow>> ListFeedAsync(long accountId, CancellationToken ct) =>
        database.QueryAsync<FeedItemRow>(
            """
            SELECT f.mid AS Mid, f.position AS Position, f.type AS Type, f.header AS Header, f.date AS Date, f.source AS Source,
                (SELECT COUNT(*) FROM feed_likes l WHERE l.mid = f.mid) AS Likes,
                EXISTS (SELECT 1 FROM feed_likes l WHERE l.mid = f.mid AND l.account_id = @accountId) AS Liked
            FROM feed_items f ORDER BY f.position, f.mid
            """, new { accountId }, ct);

    /// <summary>
    /// Takes accountId although it lists every story, because the Viewed and Liked columns are
    /// worked out for that learner.
    /// </summary>
    public Task<List<StoryRow>> ListStoriesAsync(long accountId, CancellationToken ct) =>
        database.QueryAsync<StoryRow>(
            $"""
            SELECT {StoryColumns} FROM stories s ORDER BY s.position, s.sid
            """, new { accountId }, ct);

    /// <summary>
    /// Null when no story has this sid. The account does not narrow the search; it only fills the
    /// learner's flags.
    /// </summary>
    public Task<StoryRow?> FindStoryAsync(long accountId, string sid, CancellationToken ct) =>
        database.QuerySingleOrDefaultAsync<StoryRow>(
            $"SELECT {StoryColumns} FROM stories s WHERE s.sid = @sid", new { accountId, sid }, ct);

    /// <summary>Records the learner's view of a story once; a repeated view changes nothing.</summary>
    public Task RecordViewAsync(long accountId, string sid, long nowMs, CancellationToken ct) =>
        database.ExecuteAsync(
            "INSERT INTO story_views (account_id, sid, viewed_at) VALUES (@accountId, @sid, @nowMs) ON CONFLICT (account_id, sid) DO NOTHING",
            new { accountId, sid, nowMs }, ct);

    /// <summary>Records the learner's like of a story once; a repeated like changes nothing.</summary>
    public Task RecordLikeAsync(long accountId, string sid, long nowMs, CancellationToken ct) =>
        database.ExecuteAsync(
            "INSERT INTO story_likes (account_id, sid, liked_at) VALUES (@accountId, @sid, @nowMs) ON CONFLICT (account_id, sid) DO NOTHING",
            new { accountId, sid, nowMs }, ct);

    private const string StoryColumns =
        """
        s.sid AS Sid, s.position AS Position, s.title AS Title, s.icon AS Icon, s.video AS Video,
            (SELECT COUNT(*) FROM story_likes l WHERE l.sid = s.sid) AS Likes,
            EXISTS (SELECT 1 FROM story_views v WHERE v.sid = s.sid AND v.account_id = @accountId) AS Viewed,
            EXISTS (SELECT 1 FROM story_likes l WHERE l.sid = s.sid AND l.account_id = @accountId) AS Liked
        """;
}
