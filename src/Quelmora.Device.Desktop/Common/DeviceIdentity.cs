using System.Security.Cryptography;
using System.Text;

namespace Quelmora.Device.Desktop.Common;

/// <summary>
/// The device ID: stable across runs for this user on this machine, and revealing neither. It is an HMAC-SHA256,
/// keyed with an application label, over the machine's identity (Linux machine-id, when readable) and a random
/// secret kept in the data folder; hex, 32 characters. Without a data folder that can hold the secret it
/// rests on the machine identity alone, and without that on the machine and user names.
/// </summary>
internal sealed class DeviceIdentity
{
    public const string SecretFileName = "device-id.key";

    private const int SecretLength = 32;
    private const int IdBytes = 16;

    private readonly string? _dataFolder;
    private readonly Func<string?> _machineId;
    private string? _id;

    /// <param name="dataFolder">The per-user data folder that keeps the secret; null keeps none.</param>
    /// <param name="machineId">Reads the machine's identity; null means this machine's (see <see cref="ReadMachineId"/>).</param>
    public DeviceIdentity(string? dataFolder, Func<string?>? machineId = null)
    {
        _dataFolder = string.IsNullOrWhiteSpace(dataFolder) ? null : dataFolder;
        _machineId = machineId ?? ReadMachineId;
    }

    private static ReadOnlySpan<byte> Label => "Quelmora LIBRARY device id v1"u8;

    /// <summary>The device ID (worked out on first use, then kept).</summary>
    public string Id => _id ??= Derive();

    /// <summary>The freedesktop machine ID of this machine, or null where there is none or it cannot be read.</summary>
    public static string? ReadMachineId()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        foreach (var path in (string[])["/etc/machine-id", "/var/lib/dbus/machine-id"])
        {
            try
            {
                string text = File.ReadAllText(path).Trim();
                if (text.Length > 0)
                    return text;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Try the next place.
            }
        }
        return null;
    }

    private string Derive()
    {
        byte[]? secret = LoadOrCreateSecret();
        string? machine = _machineId();
        if (secret == null && machine == null)
            machine = Environment.MachineName + "/" + Environment.UserName;
        byte[] machineBytes = Encoding.UTF8.GetBytes(machine ?? string.Empty);
        byte[] message = new byte[machineBytes.Length + 1 + (secret?.Length ?? 0)];
        machineBytes.CopyTo(message, 0);
        secret?.CopyTo(message, machineBytes.Length + 1);
        byte[] mac = HMACSHA256.HashData(Label, message);
        return Convert.ToHexStringLower(mac.AsSpan(0, IdBytes));
    }

    private byte[]? LoadOrCreateSecret()
    {
        if (_dataFolder == null)
            return null;
        string path = Path.Combine(_dataFolder, SecretFileName);
        if (TryRead(path) is { } existing)
            return existing;
        byte[] secret = RandomNumberGenerator.GetBytes(SecretLength);
        if (TryStore(path, secret))
            return secret;
        // Another process may have stored its own secret first: that one counts.
        return TryRead(path);
    }

    private static byte[]? TryRead(string path)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            return bytes.Length == SecretLength ? bytes : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Written beside the target and moved into place, so a reader never sees half a secret.
    private static bool TryStore(string path, byte[] secret)
    {
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(secret);
                stream.Flush(flushToDisk: true);
            }
            // A file of the wrong length is no secret: replace it.
            File.Move(temp, path, overwrite: File.Exists(path) && TryRead(path) == null);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Best-effort clean-up of the temporary file.
        }
    }
}
