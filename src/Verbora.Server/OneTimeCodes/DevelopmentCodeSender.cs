using System.Collections.Concurrent;
using Verbora.Server.Accounts;

namespace Verbora.Server.OneTimeCodes;

/// <summary>
/// Sends no text message: writes the code on the server's console (deliberately outside the log, which never
/// holds codes or full numbers) and keeps the last code of each number for tests.
/// </summary>
internal sealed partial class DevelopmentCodeSender(bool writeToConsole, ILogger<DevelopmentCodeSender> logger)
    : IOneTimeCodeSender, IDevelopmentCodes
{
    private readonly ConcurrentDictionary<string, string> lastCodes = new();

    /// <summary>Whether codes go to the console (not so in a quiet embedded server).</summary>
    public bool WritesToConsole => writeToConsole;

    public event Action<string, string>? CodeSent;

    public string? LastCodeFor(string phonenumber)
    {
        var key = PhoneNumber.TryNormalize(phonenumber, out var normalized) ? normalized : phonenumber;
        return lastCodes.TryGetValue(key, out var code) ? code : null;
    }

    public Task SendAsync(string phoneNumber, string code, CancellationToken cancellationToken)
    {
        lastCodes[phoneNumber] = code;
        if (writeToConsole)
            Console.Out.WriteLine($"Sign-in code for {phoneNumber}: {code}");

        foreach (var handler in CodeSent?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<string, string>)handler)(phoneNumber, code);
            }
            catch (Exception e)
            {
                LogHandlerFailed(logger, e);
            }
        }

        return Task.CompletedTask;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "A CodeSent handler failed")]
    private static partial void LogHandlerFailed(ILogger logger, Exception exception);
}
