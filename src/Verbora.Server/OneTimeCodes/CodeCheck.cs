namespace Verbora.Server.OneTimeCodes;

/// <summary>Outcome of checking a typed code against the account's pending one.</summary>
internal enum CodeCheck
{
    Accepted,
    Wrong,
    /// <summary>No code pending: none sent, already used, or expired.</summary>
    Expired,
    /// <summary>The code used up its wrong tries.</summary>
    Locked,
}
