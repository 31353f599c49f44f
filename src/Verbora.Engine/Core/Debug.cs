using Microsoft.Extensions.Logging;

namespace Verbora.Engine;

/// <summary>The developers' log: English lines with levels, on Microsoft.Extensions.Logging.</summary>
public static class Debug
{
    private static ILoggerFactory _factory = LoggerFactory.Create(b => b
        .SetMinimumLevel(LogLevel.Information)
        .AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss.fff "; }));

    private static ILogger _logger = _factory.CreateLogger("Verbora");

    /// <summary>Raised for every line, on the thread that wrote it (tests and the host listen here).</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Replaces the logger factory (a host may log to a file, tests may silence the console).</summary>
    public static void UseLoggerFactory(ILoggerFactory factory)
    {
        _factory = factory;
        _logger = factory.CreateLogger("Verbora");
    }

    public static void Log(object? message) => Write(LogLevel.Information, message?.ToString() ?? "Null");

    /// <summary>Developer detail left out of the console at the default level.</summary>
    public static void LogDebug(object? message) => Write(LogLevel.Debug, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    private static void Write(LogLevel level, string text)
    {
        _logger.Log(level, "{Message}", text);
        MessageLogged?.Invoke(level, text);
    }
}
