namespace Quelmora.Library.Account.SaveFile;

/// <summary>The member types that the user data record uses.</summary>
internal enum NrbfMemberType
{
    Boolean,
    Int32,
    UInt32,
    Int64,
    UInt64,
    String,
    Class,
}
