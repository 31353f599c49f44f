namespace Verbora.Server;

/// <summary>The sign-in codes the development sender "sent", for tests and for the developer's console.</summary>
public interface IDevelopmentCodes
{
    /// <summary>The last code sent to the number (typed with any digits), or null when none was.</summary>
    string? LastCodeFor(string phonenumber);

    /// <summary>Raised after each code is sent, with the number and the code.</summary>
    event Action<string, string>? CodeSent;
}
