namespace Quelmora.Library.Account.Store;

public sealed partial class UserData
{
    /// <summary>The user data file's header, with the plain salt and IV; written field by field.</summary>
    /// <param name="appName">The 4-byte tag (ASCII "QMZ1" when written by this application).</param>
    /// <param name="saveFileVersion">The file version (1 when written by this application).</param>
    /// <param name="salt">16 random bytes: the salt of the file seed.</param>
    /// <param name="iv">16 random bytes: the IV of the record's cipher.</param>
    internal sealed record Header(byte[] appName, int saveFileVersion, byte[] salt, byte[] iv);
}
