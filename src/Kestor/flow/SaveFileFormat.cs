using System.Buffers.Binary;
using System.Text;

namespace Kestor.Flow;

/// <summary>
/// The save file's bytes: a binary serialisation stream (MS-NRBF) holding one SaveFile object with its
/// one Int32 member. Written by hand; read by a strict reader that takes only this layout, reads only as
/// far as the layout needs, and gives up at the first byte that does not fit.
/// </summary>
internal static class SaveFileFormat
{
    /// <summary>The code library named in the files this game writes.</summary>
    public const string LibraryName = "Kestor";

    public const string ClassName = "SaveFile";

    public const string MemberName = "highestLevel";

    /// <summary>Longest library name read; real ones are a few dozen bytes, so a longer one is garbage.</summary>
    public const int MaxLibraryNameBytes = 1024;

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
            return ReadRecords(new RecordReader(stream));
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException)
        {
            return null;
        }
    }

    private static SaveFile ReadRecords(RecordReader reader)
    {
        reader.Expect(SerializedStreamHeader, "a stream header");
        int rootId = reader.Int32();
        reader.Int32();
        reader.Expect(MajorVersion, "major version 1");
        reader.Expect(MinorVersion, "minor version 0");
        if (rootId <= 0)
            throw new InvalidDataException("no root object");

        reader.Expect(BinaryLibrary, "a library record");
        int libraryId = reader.Int32();
        if (libraryId <= 0 || libraryId == rootId)
            throw new InvalidDataException("a library id that is not its own");
        reader.String(MaxLibraryNameBytes);

        reader.Expect(ClassWithMembersAndTypes, "a class record");
        reader.Expect(rootId, "the root object");
        reader.Expect(ClassName, "the SaveFile class");
        reader.Expect(1, "exactly one member");
        reader.Expect(MemberName, "the highestLevel member");
        reader.Expect(BinaryTypePrimitive, "a primitive member");
        reader.Expect(PrimitiveInt32, "an Int32 member");
        reader.Expect(libraryId, "the library of the library record");

        var save = new SaveFile { highestLevel = reader.Int32() };
        reader.Expect(MessageEnd, "the end of the message");
        return save;
    }

    /// <summary>Reads the stream's little-endian values one at a time, never more than asked for.</summary>
    private sealed class RecordReader(Stream stream)
    {
        private readonly byte[] scratch = new byte[4];

        public byte Byte()
        {
            int value = stream.ReadByte();
            if (value < 0)
                throw new EndOfStreamException();
            return (byte)value;
        }

        public int Int32()
        {
            stream.ReadExactly(scratch);
            return BinaryPrimitives.ReadInt32LittleEndian(scratch);
        }

        /// <summary>A length-prefixed string: a 7-bit variable-length byte count, then UTF-8.</summary>
        public string String(int maxBytes)
        {
            int length = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (shift > 28)
                    throw new InvalidDataException("a string length longer than five bytes");
                byte part = Byte();
                length |= (part & 0x7F) << shift;
                if ((part & 0x80) == 0)
                    break;
            }
            if (length < 0 || length > maxBytes)
                throw new InvalidDataException("a string longer than any name");
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return StrictUtf8.GetString(bytes);
        }

        public void Expect(byte expected, string what)
        {
            if (Byte() != expected)
                throw new InvalidDataException($"expected {what}");
        }

        public void Expect(int expected, string what)
        {
            if (Int32() != expected)
                throw new InvalidDataException($"expected {what}");
        }

        public void Expect(string expected, string what)
        {
            if (String(expected.Length) != expected)
                throw new InvalidDataException($"expected {what}");
        }
    }
}
