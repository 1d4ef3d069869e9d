namespace Homeroom.Engine.Core;

/// <summary>The engine's log output. Writes to stderr by default; tests and hosts can redirect it.</summary>
public static class Log
{
    /// <summary>Receives every log line; replace it to capture output.</summary>
    public static Action<string> Sink { get; set; } = ToStandardError;

    public static void Info(string message) => Sink(message);

    public static void Warning(string message) => Sink("warning: " + message);

    public static void Error(string message) => Sink("error: " + message);

    public static void Exception(string where, Exception exception) =>
        Sink($"error: {where}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    internal static void Reset() => Sink = ToStandardError;

    private static void ToStandardError(string line) => Console.Error.WriteLine(line);
}
