namespace Quelmora.Library.Account.SaveFile;

/// <summary>One member of an MS-NRBF class record: its recorded name, its type and, for a class member, the class's type name.</summary>
internal readonly record struct NrbfMember(string Name, NrbfMemberType Type, string? ClassName = null);
