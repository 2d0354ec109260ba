using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Kestor.Flow;

/// <summary>
/// The save file's bytes: a binary serialisation stream (MS-NRBF) holding one SaveFile object with its
/// one Int32 member. Written by hand; read with System.Formats.Nrbf's hardened decoder, then taken only
/// when it holds exactly that one object and member.
/// </summary>
internal static class SaveFileFormat
{
    /// <summary>The code library named in the files this game writes.</summary>
    public const string LibraryName = "Kestor";

    public const string ClassName = "SaveFile";

    public const string MemberName = "highestLevel";

    private const byte SerializedStreamHeader = 0x00;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte BinaryTypePrimitive = 0x00;
    private const byte PrimitiveInt32 = 0x08;
    private const int RootId = 1;
    private const int NoHeaders = -1;
    private const int MajorVersion = 1;
    private const int MinorVersion = 0;
    private const int LibraryId = 2;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The five records of a save holding <paramref name="save"/>.</summary>
    public static byte[] Encode(SaveFile save, string libraryName = LibraryName)
    {
        using var buffer = new MemoryStream(96);
        using (var writer = new BinaryWriter(buffer, StrictUtf8, leaveOpen: true))
        {
            writer.Write(SerializedStreamHeader);
            writer.Write(RootId);
            writer.Write(NoHeaders);
            writer.Write(MajorVersion);
            writer.Write(MinorVersion);

            writer.Write(BinaryLibrary);
            writer.Write(LibraryId);
            writer.Write(libraryName);

            writer.Write(ClassWithMembersAndTypes);
            writer.Write(RootId);
            writer.Write(ClassName);
            writer.Write(1);
            writer.Write(MemberName);
            writer.Write(BinaryTypePrimitive);
            writer.Write(PrimitiveInt32);
            writer.Write(LibraryId);

            writer.Write(save.highestLevel);
            writer.Write(MessageEnd);
        }
        return buffer.ToArray();
    }

    /// <summary>The save in the stream, or null if the stream does not hold exactly this layout.</summary>
    public static SaveFile? Read(Stream stream)
    {
        try
        {
            // The decoder stops at the end record, so whatever follows it is never read. The one object
            // and its library are the only two records.
            var root = NrbfDecoder.Decode(stream, out var records, leaveOpen: true);
            if (root is not ClassRecord save || save.RecordType != SerializationRecordType.ClassWithMembersAndTypes ||
                records.Count != 2 || save.TypeName.FullName != ClassName || save.MemberNames.Count() != 1 ||
                !save.HasMember(MemberName) || save.GetRawValue(MemberName) is not int highestLevel)
                return null;
            return new SaveFile { highestLevel = highestLevel };
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or DecoderFallbackException or
            EndOfStreamException or IOException or InvalidCastException)
        {
            return null;
        }
    }
}
