namespace Verbora.Server.OneTimeCodes;

/// <summary>Delivers a sign-in code to a phone; a school plugs its text-message gateway in here.</summary>
internal interface IOneTimeCodeSender
{
    Task SendAsync(string phoneNumber, string code, CancellationToken cancellationToken);
}
