/*
 * Keeps a learner's contact details and picture in two tables keyed by account, either of which
 * may lack a row. Each write is a single insert-or-update statement, so no caller has to create a
 * row first and the setters can come in any order. FindAsync joins both tables to the account and
 * gives the picture's id only; the bytes are fetched separately with FindPictureAsync.
 */
using System.Security.Cryptography;
using Dapper;
using Verbora.Server.Storage;

namespace Verbora.Server.Profiles;

/// <summary>E-mail, postal address and picture of a learner, beside the account row.</summary>
internal sealed class ProfileRepository(IDatabase database)
{
    public sealed class ProfileRow
    {
        public string? Email { get; init; }
        public string Address { get; init; } = "";
        public string? PictureId { get; init; }
    }

    public enum EmailOutcome { Set, AlreadySet, TakenByAnother }

    /// <summary>
    /// Starts from accounts with left joins, so an account without profile or picture still gives a
    /// row. An unknown account gives an empty ProfileRow too, so the result does not tell whether
    /// the account exists.
    /// </summary>
    public async Task<ProfileRow> FindAsync(long accountId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<ProfileRow>(new CommandDefinition(
            """
            SELECT p.email AS Email, COALESCE(p.address, '') AS Address, pic.picture_id AS PictureId
            FROM accounts a
            LEFT JOIN profiles p ON p.account_id = a.id
            LEFT JOIN profile_pictures pic ON pic.account_id = a.id
            WHERE a.id = @accountId
            """,
            new { accountId }, cancellationToken: cancellationToken)) ?? new ProfileRow();
    }

    /// <summary>Sets the e-mail once: an account that has one keeps it, and an address belongs to one account only.</summary>
    public async Task<EmailOutcome> SetEmailOnceAsync(long accountId, string email, long now, CancellationToken cancellationToken)
    {
        // The address is stored as given, with a lower-case key beside it for comparison. The key
        // does no trimming, so the caller should pass an address already normalized.
        try
        {
            // One statement: the "not set yet" test and the write cannot be split by another request.
            var changed = await database.ExecuteAsync(
                """
                INSERT INTO profiles (account_id, email, email_key, address, updated_at)
                VALUES (@accountId, @email, @key, '', @now)
                ON CONFLICT (account_id) DO UPDATE SET email = excluded.email, email_key = excluded.email_key, updated_at = excluded.updated_at
                WHERE profiles.email IS NULL OR profiles.email = ''
                """,
                new { accountId, email, key = EmailAddress.Key(email), now }, cancellationToken);
            // An insert, or an update of an unset e-mail, changes one row. When the WHERE finds an
            // e-mail already there, no row changes and the result is AlreadySet, even for the same
            // address.
            return changed == 1 ? EmailOutcome.Set : EmailOutcome.AlreadySet;
        }
        catch (Exception e) when (database.Dialect.IsUniqueViolation(e))
        {
            // A clash on account_id is handled by ON CONFLICT, so the violation that arrives here
            // is read as the address belonging to another account.
            return EmailOutcome.TakenByAnother;
        }
    }

    /// <summary>
    /// Leaves the e-mail alone: a new row gets none, so SetEmailOnceAsync can still set it later.
    /// Unlike the e-mail, the address can be replaced again and again.
    /// </summary>
    public async Task SetAddressAsync(long accountId, string address, long now, CancellationToken cancellationToken)
    {
        await database.ExecuteAsync(
            """
            INSERT INTO profiles (account_id, address, updated_at) VALUES (@accountId, @address, @now)
            ON CONFLICT (account_id) DO UPDATE SET address = excluded.address, updated_at = excluded.updated_at
            """,
            new { accountId, address, now }, cancellationToken);
    }

    /// <summary>Replaces the picture under a new random id (so a cached old picture is never shown for the new one).</summary>
    public async Task<string> SavePictureAsync(long accountId, ProfilePicture.Encoded picture, long now, CancellationToken cancellationToken)
    {
        // 16 random bytes make an id of 32 lower-case hex digits.
        var pictureId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        // An account holds one picture row, so the new bytes overwrite the old ones and the former
        // id no longer finds anything.
        await database.ExecuteAsync(
            """
            INSERT INTO profile_pictures (account_id, picture_id, jpeg, width, height, uploaded_at)
            VALUES (@accountId, @pictureId, @jpeg, @width, @height, @now)
            ON CONFLICT (account_id) DO UPDATE SET picture_id = excluded.picture_id, jpeg = excluded.jpeg,
                width = excluded.width, height = excluded.height, uploaded_at = excluded.uploaded_at
            """,
            new { accountId, pictureId, jpeg = picture.Jpeg, width = picture.Width, height = picture.Height, now }, cancellationToken);
        return pictureId;
    }

    /// <summary>
    /// Looks up by picture id alone, without the account; null when the id is unknown or its
    /// picture has been replaced.
    /// </summary>
    public async Task<byte[]?> FindPictureAsync(string pictureId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<byte[]>(new CommandDefinition(
            "SELECT jpeg FROM profile_pictures WHERE picture_id = @pictureId",
            new { pictureId }, cancellationToken: cancellationToken));
    }
}
