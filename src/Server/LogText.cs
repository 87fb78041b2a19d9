using WordHome.Shared;

namespace Server;

/// <summary>A value from a request made fit for one log line (<see cref="LogValue"/>); long values are cut.</summary>
internal static class LogText
{
    public const int MaxLength = 256;

    public static string Escape(string? value) => LogValue.Escape(value, MaxLength, "(none)");
}
