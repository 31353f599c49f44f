/*
 * Describes the referral screens' JSON: the invite code alone, the revenue page with its wallet
 * and chart, and the request that records a bank card. The revenue reply nests one record per
 * section, so each becomes its own JSON object.
 */
using System.Text.Json.Serialization;

namespace Verbora.Server.Api.Contracts;

internal sealed record InviteCodeReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("invite-code")] string InviteCode);

internal sealed record RevenueReply(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("user")] RevenueUser User,
    [property: JsonPropertyName("wallet")] RevenueWallet Wallet,
    [property: JsonPropertyName("chart")] RevenueChart Chart);

/// <summary>
/// Wraps a single value because the invite code is read from inside "user" here, while the invite
/// code reply has it at the top level.
/// </summary>
internal sealed record RevenueUser(
    [property: JsonPropertyName("invite-code")] string InviteCode);

/// <summary>Amounts in rials, 64-bit.</summary>
internal sealed record RevenueWallet(
    [property: JsonPropertyName("total-invites")] long TotalInvites,
    [property: JsonPropertyName("buyer-counts")] long BuyerCounts,
    [property: JsonPropertyName("buy-counts")] long BuyCounts,
    [property: JsonPropertyName("total-balance")] long TotalBalance,
    [property: JsonPropertyName("held-balance")] long HeldBalance,
    [property: JsonPropertyName("withdrawable-balance")] long WithdrawableBalance,
    [property: JsonPropertyName("card")] string Card);

/// <summary>
/// Labels and values travel as two separate lists, values as doubles where the wallet uses whole
/// numbers.
/// </summary>
internal sealed record RevenueChart(
    [property: JsonPropertyName("labels")] IReadOnlyList<string> Labels,
    [property: JsonPropertyName("values")] IReadOnlyList<double> Values);

internal sealed record AddCardRequest : SessionRequest<AddCardRequest>
{
    /// <summary>
    /// Null when omitted; binding checks only the JSON, not the card number.
    /// </summary>
    [JsonPropertyName("card")] public string? Card { get; init; }
}
