using System.Globalization;
using System.Reflection;

namespace Verbora.Server.Api.Sessions;

/// <summary>
/// The account whose uid and token the session filter accepted. A handler of the session group takes it as a
/// parameter; the filter puts the verified value in its place before the handler runs.
/// </summary>
internal sealed class VerifiedAccount : IBindableFromHttpContext<VerifiedAccount>
{
    // What binding yields before the filter ran; reading it means the route is outside the session group.
    private static readonly VerifiedAccount Unverified = new(0);

    private readonly long id;

    public VerifiedAccount(long id) => this.id = id;

    public long Id => id > 0
        ? id
        : throw new InvalidOperationException("This route takes a VerifiedAccount but is not mapped in the session group (MapSessionGroup).");

    /// <summary>The "uid" the app sends.</summary>
    public string Uid => Id.ToString(CultureInfo.InvariantCulture);

    public static ValueTask<VerifiedAccount?> BindAsync(HttpContext context, ParameterInfo parameter) => ValueTask.FromResult<VerifiedAccount?>(Unverified);
}
