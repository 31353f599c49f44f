namespace Verbora.Server.Accounts;

/// <summary>One learner's account row.</summary>
internal sealed class Account
{
    public long Id { get; init; }
    public string PhoneNumber { get; init; } = "";
    public string FullName { get; init; } = "";
    public string InviteCode { get; init; } = "";
    public long? InviterId { get; init; }
    public long CreatedAt { get; init; }
    public long? ConfirmedAt { get; init; }

    public bool IsConfirmed => ConfirmedAt is not null;

    /// <summary>The "uid" the app stores and sends back.</summary>
    public string Uid => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
