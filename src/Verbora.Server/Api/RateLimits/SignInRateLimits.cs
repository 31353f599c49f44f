using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Verbora.Server.Accounts;
using Verbora.Server.Api.Envelope;
using Verbora.Server.Hosting;

namespace Verbora.Server.Api.RateLimits;

/// <summary>A request body that names a phone number, counted by the per-number limits.</summary>
internal interface IPhoneNumberRequest
{
    string? Phonenumber { get; }
}

/// <summary>
/// Limits on the sign-in routes with ASP.NET Core's rate limiter: per client address (middleware policies) and per
/// phone number (an endpoint filter, since the number is in the body), each a fixed window from the settings.
/// A refused call gets the envelope with code 429 and changes nothing.
/// </summary>
internal static partial class SignInRateLimits
{
    public const string CodeRequests = "code-requests";
    public const string Confirmations = "confirmations";

    public static IServiceCollection AddSignInRateLimits(this IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton(new NumberLimits(options));
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) => RefuseAsync(context.HttpContext, "address");
            limiter.AddPolicy(CodeRequests, http => PerAddress(http, options, options.CodeRequestsPerAddress));
            limiter.AddPolicy(Confirmations, http => PerAddress(http, options, options.ConfirmationsPerAddress));
        });
        return services;
    }

    /// <summary>Counts the route's calls per address and per number under <paramref name="policy"/>.</summary>
    public static RouteHandlerBuilder LimitedAs(this RouteHandlerBuilder route, string policy) =>
        route.RequireRateLimiting(policy).AddEndpointFilter(async (invocation, next) =>
        {
            var limits = invocation.HttpContext.RequestServices.GetRequiredService<NumberLimits>();
            var request = invocation.Arguments.OfType<IPhoneNumberRequest>().FirstOrDefault();
            using var lease = limits.Acquire(policy, request?.Phonenumber);
            if (!lease.IsAcquired)
            {
                await RefuseAsync(invocation.HttpContext, "number");
                return Results.Empty;
            }

            return await next(invocation);
        });

    private static RateLimitPartition<string> PerAddress(HttpContext http, ServerOptions options, int permits)
    {
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        return options.RateLimitsEnabled
            ? RateLimitPartition.GetFixedWindowLimiter(address, _ => Window(options, permits))
            : RateLimitPartition.GetNoLimiter(address);
    }

    private static FixedWindowRateLimiterOptions Window(ServerOptions options, int permits) => new()
    {
        PermitLimit = Math.Max(1, permits),
        Window = TimeSpan.FromMinutes(Math.Max(1, options.RateLimitWindowMinutes)),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    private static async ValueTask RefuseAsync(HttpContext http, string by)
    {
        LogRefused(http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(SignInRateLimits)), http.Request.Path, by);
        await ReplyEnvelopeMiddleware.WriteAsync(http, ReplyCodes.TooSoon, ReplyTexts.TooManyRequests);
    }

    // Debug: a client hammering the limit must not flood the log; the number is never logged.
    [LoggerMessage(Level = LogLevel.Debug, Message = "Call to {Path} refused by the per-{Kind} limit")]
    private static partial void LogRefused(ILogger logger, string path, string kind);

    /// <summary>The per-number windows, keyed by the normalized number so every way of typing it counts alike.</summary>
    internal sealed class NumberLimits(ServerOptions options) : IDisposable
    {
        private readonly PartitionedRateLimiter<string> codeRequests = Create(options, options.CodeRequestsPerNumber);
        private readonly PartitionedRateLimiter<string> confirmations = Create(options, options.ConfirmationsPerNumber);

        public RateLimitLease Acquire(string policy, string? phonenumber)
        {
            // A text that is no number is refused by the route itself and counts only against the address.
            if (!options.RateLimitsEnabled || !PhoneNumber.TryNormalize(phonenumber, out var number))
                return Granted.Instance;
            return (policy == Confirmations ? confirmations : codeRequests).AttemptAcquire(number);
        }

        public void Dispose()
        {
            codeRequests.Dispose();
            confirmations.Dispose();
        }

        private static PartitionedRateLimiter<string> Create(ServerOptions options, int permits) =>
            PartitionedRateLimiter.Create<string, string>(number => RateLimitPartition.GetFixedWindowLimiter(number, _ => Window(options, permits)));
    }

    private sealed class Granted : RateLimitLease
    {
        public static readonly Granted Instance = new();

        public override bool IsAcquired => true;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}
