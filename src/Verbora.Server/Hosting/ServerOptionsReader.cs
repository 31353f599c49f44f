/*
 * Turns the "Verbora" configuration section into a ServerOptions object that the rest of the
 * server can use without checking again. Read binds the section over the defaults and hands the
 * result to Validated, which throws InvalidOperationException at the first bad setting. Validated
 * also normalizes as it goes: it changes the object it was given, and service registration relies
 * on those normalized values. SwitchMappings is used earlier, when the callers add the command
 * line to their configuration.
 */
using System.Text.RegularExpressions;

namespace Verbora.Server.Hosting;

/// <summary>Reads and checks <see cref="ServerOptions"/> so a bad setting stops the start with a clear message.</summary>
internal static partial class ServerOptionsReader
{
    /// <summary>Short command-line switches for the settings an operator changes most.</summary>
    public static readonly IReadOnlyDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--data-folder"] = $"{ServerOptions.SectionName}:{nameof(ServerOptions.DataFolder)}",
        ["--min-app-version"] = $"{ServerOptions.SectionName}:{nameof(ServerOptions.MinimumAppVersion)}",
        ["--content-folder"] = $"{ServerOptions.SectionName}:{nameof(ServerOptions.ContentFolder)}",
        ["--postgres"] = $"{ServerOptions.SectionName}:{nameof(ServerOptions.PostgreSql)}",
    };

    public static ServerOptions Read(IConfiguration configuration)
    {
        var options = new ServerOptions();
        // Settings absent from the section keep the defaults of ServerOptions.
        configuration.GetSection(ServerOptions.SectionName).Bind(options);
        return Validated(options);
    }

    /// <summary>
    /// Returns the same instance it receives, changed in place.
    /// </summary>
    public static ServerOptions Validated(ServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.DataFolder))
            throw new InvalidOperationException("Verbora:DataFolder must name a folder.");
        // A null version is tested as an empty string, so it fails with this message too.
        if (!VersionPattern().IsMatch(options.MinimumAppVersion ?? ""))
            throw new InvalidOperationException(
                $"Verbora:MinimumAppVersion must be dotted decimal numbers such as 1.4.2, not '{options.MinimumAppVersion}'.");
        if (options.MaxRequestBodyBytes < 1024)
            throw new InvalidOperationException("Verbora:MaxRequestBodyBytes must be at least 1024.");

        if (!string.IsNullOrWhiteSpace(options.PostgreSql))
        {
            try
            {
                // Only parses the text; no connection is opened, so an unreachable server is not
                // noticed here.
                _ = new Npgsql.NpgsqlConnectionStringBuilder(options.PostgreSql);
            }
            catch (ArgumentException e)
            {
                // The message names the bad keyword only, never the password.
                throw new InvalidOperationException($"Verbora:PostgreSql is not an Npgsql connection string: {e.Message}");
            }
        }
        else
        {
            // A blank value becomes null because AddVerboraCore chooses SQLite by testing for
            // null; an empty string left here would select PostgreSQL.
            options.PostgreSql = null;
        }

        foreach (var proxy in options.TrustedProxies)
        {
            // ServerHost.Configure later calls IPAddress.Parse on the same strings, so a host name
            // has to be refused here.
            if (!System.Net.IPAddress.TryParse(proxy, out _))
                throw new InvalidOperationException($"Verbora:TrustedProxies holds '{proxy}', which is not an IP address.");
        }

        // Checked even when RateLimitsEnabled is false.
        if (options.RateLimitWindowMinutes < 1 || options.CodeRequestsPerAddress < 1 || options.CodeRequestsPerNumber < 1
            || options.ConfirmationsPerAddress < 1 || options.ConfirmationsPerNumber < 1)
            throw new InvalidOperationException("Verbora rate limits and RateLimitWindowMinutes must be at least 1 (RateLimitsEnabled=false turns them off).");

        // AddVerboraCore compares this value exactly, so " Webhook " must become "webhook" first.
        // Null becomes an empty string and ends in the default case.
        options.CodeSender = (options.CodeSender ?? "").Trim().ToLowerInvariant();
        switch (options.CodeSender)
        {
            case ServerOptions.ConsoleCodeSender:
                break;
            case ServerOptions.WebhookCodeSender:
                // TryCreate returns false for a missing address, and the scheme test refuses
                // absolute addresses of other kinds, such as file paths.
                if (!Uri.TryCreate(options.CodeWebhookUrl, UriKind.Absolute, out var hook) || (hook.Scheme != Uri.UriSchemeHttps && hook.Scheme != Uri.UriSchemeHttp))
                    throw new InvalidOperationException("Verbora:CodeWebhookUrl must be an http or https address when CodeSender is webhook.");
                if (string.IsNullOrWhiteSpace(options.CodeWebhookSecret) || options.CodeWebhookSecret.Length < 16)
                    throw new InvalidOperationException("Verbora:CodeWebhookSecret must be set, at least 16 characters, when CodeSender is webhook.");
                break;
            default:
                throw new InvalidOperationException($"Verbora:CodeSender must be '{ServerOptions.ConsoleCodeSender}' or '{ServerOptions.WebhookCodeSender}', not '{options.CodeSender}'.");
        }

        // Zero is valid and means that every call asks the database.
        if (options.SessionCacheSeconds < 0)
            throw new InvalidOperationException("Verbora:SessionCacheSeconds must be 0 or more.");

        // The older name of the media link key; Secrets:MediaLink wins when both are given.
        if (!string.IsNullOrWhiteSpace(options.MediaLinkKey))
            options.Secrets.TryAdd("MediaLink", options.MediaLinkKey);

        // Comes after the older key name is copied into Secrets, so the check sees the merged set.
        Storage.ServerSecrets.Validate(options);

        // Relative paths are fixed against the working directory at this moment: started in /srv,
        // ".data" becomes /srv/.data. A blank ContentFolder is left alone, since GetFullPath
        // throws on an empty path.
        options.DataFolder = Path.GetFullPath(options.DataFolder);
        if (!string.IsNullOrWhiteSpace(options.ContentFolder))
            options.ContentFolder = Path.GetFullPath(options.ContentFolder);
        return options;
    }

    /// <summary>
    /// Accepts "2" and "1.4.2"; refuses "1.", ".4" and "1.4-beta".
    /// </summary>
    [GeneratedRegex(@"^\d+(\.\d+)*$")]
    private static partial Regex VersionPattern();
}
