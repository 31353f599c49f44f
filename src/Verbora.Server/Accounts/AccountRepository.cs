/*
 * Holds the SQL for the accounts table. The plain finds run directly on the database and lock
 * nothing, while the locking read and the writes take the caller's transaction, so they commit or
 * roll back with its other work. The writes carry their own conditions in SQL, and two of them
 * report through their result whether a row was really written.
 */
using Verbora.Server.Storage;

namespace Verbora.Server.Accounts;

internal sealed class AccountRepository(IDatabase database)
{
    /// <summary>
    /// The aliases spell the property names of Account; renaming a property means changing its
    /// alias here as well.
    /// </summary>
    private const string Columns =
        "id AS Id, phone_number AS PhoneNumber, full_name AS FullName, invite_code AS InviteCode, " +
        "inviter_id AS InviterId, created_at AS CreatedAt, confirmed_at AS ConfirmedAt";

    /// <summary>
    /// Expects the number in the form PhoneNumber.TryNormalize produces, as the comparison is
    /// exact. A decision that leads to a write needs LockByPhoneAsync instead.
    /// </summary>
    public Task<Account?> FindByPhoneAsync(string phoneNumber, CancellationToken cancellationToken) =>
        database.QuerySingleOrDefaultAsync<Account>($"SELECT {Columns} FROM accounts WHERE phone_number = @phoneNumber", new { phoneNumber }, cancellationToken);

    public Task<Account?> FindByIdAsync(long id, CancellationToken cancellationToken) =>
        database.QuerySingleOrDefaultAsync<Account>($"SELECT {Columns} FROM accounts WHERE id = @id", new { id }, cancellationToken);

    /// <summary>
    /// Read as a nullable long so that an unknown code gives null, not 0, which could pass for an
    /// id.
    /// </summary>
    public Task<long?> FindIdByInviteCodeAsync(string inviteCode, CancellationToken cancellationToken) =>
        database.QuerySingleOrDefaultAsync<long?>("SELECT id FROM accounts WHERE invite_code = @inviteCode", new { inviteCode }, cancellationToken);

    /// <summary>The account of the number, its row locked until the transaction ends (sign-ins of one number take turns).</summary>
    public Task<Account?> LockByPhoneAsync(StoreTransaction transaction, string phoneNumber) =>
        transaction.QuerySingleOrDefaultAsync<Account>(
            $"SELECT {Columns} FROM accounts WHERE phone_number = @phoneNumber{transaction.Dialect.ForUpdate}", new { phoneNumber });

    /// <summary>Creates an unconfirmed account; null when the number was taken meanwhile.</summary>
    public Task<long?> CreateAsync(StoreTransaction transaction, string phoneNumber, string fullName, long? inviterId, long now) =>
        transaction.QuerySingleOrDefaultAsync<long?>(
            """
            INSERT INTO accounts (phone_number, full_name, invite_code, inviter_id, created_at)
            VALUES (@phoneNumber, @fullName, @inviteCode, @inviterId, @now)
            ON CONFLICT (phone_number) DO NOTHING
            RETURNING id
            """,
            new { phoneNumber, fullName, inviteCode = InviteCode.New(), inviterId, now });

    /// <summary>A registration repeated before any code was confirmed replaces the name and the inviter.</summary>
    public async Task<bool> UpdateUnconfirmedAsync(StoreTransaction transaction, long id, string fullName, long? inviterId) =>
        await transaction.ExecuteAsync(
            "UPDATE accounts SET full_name = @fullName, inviter_id = @inviterId WHERE id = @id AND confirmed_at IS NULL",
            new { id, fullName, inviterId }) == 1;

    /// <summary>
    /// The condition keeps the first confirmation time: later sign-ins call this too and then match
    /// no row.
    /// </summary>
    public Task MarkConfirmedAsync(StoreTransaction transaction, long id, long now) =>
        transaction.ExecuteAsync("UPDATE accounts SET confirmed_at = @now WHERE id = @id AND confirmed_at IS NULL", new { id, now });
}
