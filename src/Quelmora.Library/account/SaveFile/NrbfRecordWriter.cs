using System.Security.Cryptography;
using System.Text;

namespace Quelmora.Library.Account.SaveFile;

/// <summary>
/// Writes MS-NRBF records (the published binary format of serialised object graphs), the few kinds that the
/// user data record needs: header, library, classes with members and types or by ID, strings, member
/// references, nulls, single-dimension arrays of a class, and the end record. Integers are little-endian;
/// strings are UTF-8 behind a 7-bit encoded length.
/// </summary>
internal sealed class NrbfRecordWriter : IDisposable
{
    // Record type tags.
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;

    // Binary types of members and array elements.
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeClass = 4;

    private const byte BinaryArraySingle = 0;

    private readonly MemoryStream _stream = new(512);
    private readonly BinaryWriter _writer;

    public NrbfRecordWriter() => _writer = new BinaryWriter(_stream, new UTF8Encoding(false, throwOnInvalidBytes: true), leaveOpen: true);

    /// <summary>The header record: the root object's ID, header ID -1, format version 1.0.</summary>
    public void WriteSerializationHeader(int rootId)
    {
        _writer.Write(SerializedStreamHeader);
        _writer.Write(rootId);
        _writer.Write(-1);
        _writer.Write(1);
        _writer.Write(0);
    }

    /// <summary>Names a code library under <paramref name="libraryId"/>.</summary>
    public void WriteBinaryLibrary(int libraryId, string libraryName)
    {
        _writer.Write(BinaryLibrary);
        _writer.Write(libraryId);
        _writer.Write(libraryName);
    }

    /// <summary>A class record with its members' names and types; the member values follow.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, string typeName, IReadOnlyList<NrbfMember> members, int libraryId)
    {
        _writer.Write(ClassWithMembersAndTypes);
        _writer.Write(objectId);
        _writer.Write(typeName);
        _writer.Write(members.Count);
        foreach (var member in members)
            _writer.Write(member.Name);
        foreach (var member in members)
        {
            _writer.Write(member.Type switch
            {
                NrbfMemberType.String => BinaryTypeString,
                NrbfMemberType.Class => BinaryTypeClass,
                _ => BinaryTypePrimitive,
            });
        }
        foreach (var member in members)
        {
            if (member.Type == NrbfMemberType.Class)
                WriteClassTypeInfo(member.ClassName ?? throw new ArgumentException($"Member {member.Name} has no class name.", nameof(members)), libraryId);
            else if (member.Type != NrbfMemberType.String)
                _writer.Write(PrimitiveTypeOf(member.Type));
        }
        _writer.Write(libraryId);
    }

    /// <summary>A class record that takes its member list from the earlier class record <paramref name="metadataId"/>; the member values follow.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        _writer.Write(ClassWithId);
        _writer.Write(objectId);
        _writer.Write(metadataId);
    }

    /// <summary>A string object.</summary>
    public void WriteString(int objectId, string value)
    {
        _writer.Write(BinaryObjectString);
        _writer.Write(objectId);
        _writer.Write(value);
    }

    /// <summary>A reference to the object <paramref name="idRef"/>, written before or after.</summary>
    public void WriteMemberReference(int idRef)
    {
        _writer.Write(MemberReference);
        _writer.Write(idRef);
    }

    /// <summary>A null value.</summary>
    public void WriteNull() => _writer.Write(ObjectNull);

    /// <summary>A single-dimension, zero-based array of <paramref name="elementClassName"/>; its elements follow.</summary>
    public void WriteClassArray(int objectId, int length, string elementClassName, int libraryId)
    {
        _writer.Write(BinaryArray);
        _writer.Write(objectId);
        _writer.Write(BinaryArraySingle);
        _writer.Write(1);
        _writer.Write(length);
        _writer.Write(BinaryTypeClass);
        WriteClassTypeInfo(elementClassName, libraryId);
    }

    /// <summary>The end record.</summary>
    public void WriteMessageEnd() => _writer.Write(MessageEnd);

    public void WriteBoolean(bool value) => _writer.Write(value);

    public void WriteInt32(int value) => _writer.Write(value);

    public void WriteUInt32(uint value) => _writer.Write(value);

    public void WriteInt64(long value) => _writer.Write(value);

    public void WriteUInt64(ulong value) => _writer.Write(value);

    /// <summary>Everything written so far.</summary>
    public byte[] ToArray()
    {
        _writer.Flush();
        return _stream.ToArray();
    }

    /// <summary>Clears the buffer (the record holds access keys) and releases it.</summary>
    public void Dispose()
    {
        _writer.Dispose();
        CryptographicOperations.ZeroMemory(_stream.GetBuffer());
        _stream.Dispose();
    }

    private void WriteClassTypeInfo(string typeName, int libraryId)
    {
        _writer.Write(typeName);
        _writer.Write(libraryId);
    }

    private static byte PrimitiveTypeOf(NrbfMemberType type) => type switch
    {
        NrbfMemberType.Boolean => 1,
        NrbfMemberType.Int32 => 8,
        NrbfMemberType.Int64 => 9,
        NrbfMemberType.UInt32 => 15,
        NrbfMemberType.UInt64 => 16,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}
