using Quelmora.Engine.Platform;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Device;

/// <summary>
/// Small helpers shared by the device bridge and the screens: message parsing, a Unix clock, megabytes,
/// the network check and the back key. The engine is the current run's runtime.
/// </summary>
public sealed class Tool
{
    private const long BytesPerMByte = 1048576;

    /// <summary>1970-01-01 00:00:00 UTC.</summary>
    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole megabytes in <paramref name="size_byte"/>, cut toward zero (1048575 bytes give 0).</summary>
    public static long BytesToMBytes(long size_byte) => size_byte / BytesPerMByte;

    /// <summary>
    /// Turns "key=value,key=value" into a map. Pieces without exactly one "=" are skipped; a later key
    /// replaces an earlier one; keys compare exactly, blanks included.
    /// </summary>
    public static Dictionary<string, string> SplitParameterString(string txt)
    {
        ArgumentNullException.ThrowIfNull(txt);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string piece in txt.Split(','))
        {
            string[] parts = piece.Split('=');
            if (parts.Length == 2)
                map[parts[0]] = parts[1];
        }
        return map;
    }

    /// <summary>
    /// Reads "command:body": the command is the text before the first ":", the body everything behind it.
    /// Without ":" the command is empty and the body is the whole message.
    /// </summary>
    public static string CallBackCommandCheck(string message, out string body)
    {
        ArgumentNullException.ThrowIfNull(message);
        int colon = message.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            body = message;
            return string.Empty;
        }
        body = message[(colon + 1)..];
        return message[..colon];
    }

    /// <summary>True when the engine reports the network reachable through carrier data or a local network.</summary>
    public static bool ConnectsNetwork() => ConnectsNetwork(AppRun.Current.Runtime.Platform.Reachability);

    /// <summary>The current time as whole seconds since <see cref="UnixEpoch"/>.</summary>
    public static long UnixTime() => UnixTime(DateTime.UtcNow);

    /// <summary>True only in the frame tick in which the back key (Escape) is released.</summary>
    public static bool PushBackKey() => AppRun.Current.Runtime.Input.BackKeyReleased;

    internal static bool ConnectsNetwork(NetworkReachability reachability) =>
        reachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary><paramref name="now"/> converted to UTC, as whole seconds since the epoch, the fraction cut toward zero.</summary>
    internal static long UnixTime(DateTime now) => (now.ToUniversalTime() - UnixEpoch).Ticks / TimeSpan.TicksPerSecond;
}
