using Dapper;
using Verbora.Server.Storage;

namespace Verbora.Server.Accounts;

internal sealed class AccountRepository(IDatabase database)
{
    private const string Columns =
        "id AS Id, phone_number AS PhoneNumber, full_name AS FullName, invite_code AS InviteCode, " +
        "inviter_id AS InviterId, created_at AS CreatedAt, confirmed_at AS ConfirmedAt";

    public async Task<Account?> FindByPhoneAsync(string phoneNumber, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<Account>(new CommandDefinition(
            $"SELECT {Columns} FROM accounts WHERE phone_number = @phoneNumber",
            new { phoneNumber }, cancellationToken: cancellationToken));
    }

    public async Task<Account?> FindByIdAsync(long id, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<Account>(new CommandDefinition(
            $"SELECT {Columns} FROM accounts WHERE id = @id",
            new { id }, cancellationToken: cancellationToken));
    }

    public async Task<long?> FindIdByInviteCodeAsync(string inviteCode, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<long?>(new CommandDefinition(
            "SELECT id FROM accounts WHERE invite_code = @inviteCode",
            new { inviteCode }, cancellationToken: cancellationToken));
    }

    /// <summary>Creates an unconfirmed account; null when the number was taken meanwhile.</summary>
    public async Task<long?> CreateAsync(string phoneNumber, string fullName, long? inviterId, long now, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<long?>(new CommandDefinition(
            """
            INSERT INTO accounts (phone_number, full_name, invite_code, inviter_id, created_at)
            VALUES (@phoneNumber, @fullName, @inviteCode, @inviterId, @now)
            ON CONFLICT (phone_number) DO NOTHING
            RETURNING id
            """,
            new { phoneNumber, fullName, inviteCode = InviteCode.New(), inviterId, now },
            cancellationToken: cancellationToken));
    }

    /// <summary>A registration repeated before any code was confirmed replaces the name and the inviter.</summary>
    public async Task<bool> UpdateUnconfirmedAsync(long id, string fullName, long? inviterId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE accounts SET full_name = @fullName, inviter_id = @inviterId WHERE id = @id AND confirmed_at IS NULL",
            new { id, fullName, inviterId }, cancellationToken: cancellationToken)) == 1;
    }

    public async Task MarkConfirmedAsync(long id, long now, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE accounts SET confirmed_at = @now WHERE id = @id AND confirmed_at IS NULL",
            new { id, now }, cancellationToken: cancellationToken));
    }
}
