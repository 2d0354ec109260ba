/*
 * Pins the save format byte by byte and checks what the reader accepts and refuses. FileHolding3
 * is the reference: Encode has to reproduce it exactly, and most damaged or foreign files are made
 * from it by cutting it or by changing single bytes through With. The offset constants say where
 * its records begin, so a change to the layout has to be carried into them as well. Read returns
 * null for a refused file and does not throw, which the tests rely on.
 */
using System.Text;
using Kestor.Flow;

namespace Kestor.Tests.Flow;

public class SaveFileTests
{
    /// <summary>The whole file holding 3, as this game writes it.</summary>
    private static readonly byte[] FileHolding3 =
    [
        // Stream header: record type, root id 1, header id -1, version 1.0.
        0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        // Library 2, "Kestor".
        0x0C, 0x02, 0x00, 0x00, 0x00, 0x06, (byte)'K', (byte)'e', (byte)'s', (byte)'t', (byte)'o', (byte)'r',
        // Class with members and types: object 1, "SaveFile", one member "highestLevel", primitive Int32, library 2.
        0x05, 0x01, 0x00, 0x00, 0x00,
        0x08, (byte)'S', (byte)'a', (byte)'v', (byte)'e', (byte)'F', (byte)'i', (byte)'l', (byte)'e',
        0x01, 0x00, 0x00, 0x00,
        0x0C, (byte)'h', (byte)'i', (byte)'g', (byte)'h', (byte)'e', (byte)'s', (byte)'t', (byte)'L', (byte)'e', (byte)'v', (byte)'e', (byte)'l',
        0x00, 0x08, 0x02, 0x00, 0x00, 0x00,
        // The value, then the end of the message.
        0x03, 0x00, 0x00, 0x00,
        0x0B,
    ];

    /// <summary>Offsets into <see cref="FileHolding3"/>.</summary>
    private const int LibraryRecord = 17;
    /// <summary>
    /// The header takes 17 bytes and the library record 12 (type 1, id 4, length 1, name 6), so the
    /// class record starts at 29.
    /// </summary>
    private const int ClassRecord = 29;
    /// <summary>
    /// Skips the record type and object id (5), the class name with its length (9), the member
    /// count (4), the member name with its length (13), then two type bytes and the library id (6).
    /// That gives 29 + 37 = 66, and the whole file is 66 + 4 + 1 = 71 bytes.
    /// </summary>
    private const int Value = ClassRecord + 5 + 9 + 4 + 13 + 6;

    private static SaveFile? Read(byte[] bytes) => SaveFileFormat.Read(new MemoryStream(bytes));

    /// <summary>
    /// Changes a copy, because FileHolding3 is shared by all the tests and must stay intact.
    /// </summary>
    private static byte[] With(Action<byte[]> change)
    {
        byte[] copy = [.. FileHolding3];
        change(copy);
        return copy;
    }

    [Fact]
    public void A_file_holding_3_has_exactly_the_five_records()
    {
        // Comparing with literal bytes catches a change made to writer and reader alike, which a
        // round trip would miss.
        Assert.Equal(FileHolding3, SaveFileFormat.Encode(new SaveFile { highestLevel = 3 }));
        Assert.Equal(3, BitConverter.ToInt32(FileHolding3, Value));
    }

    /// <summary>
    /// The format itself sets no limits on the level: -1 comes back as -1. The length stays the
    /// same because the value is always four bytes.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(57)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void What_is_written_reads_back(int level)
    {
        byte[] bytes = SaveFileFormat.Encode(new SaveFile { highestLevel = level });
        Assert.Equal(FileHolding3.Length, bytes.Length);
        Assert.Equal(level, Read(bytes)?.highestLevel);
    }

    /// <summary>
    /// Each entry breaks one rule of the layout. Positions count from a record's start: ClassRecord
    /// + 5 is the length of the class name, so + 6 is its first letter, + 14 the member count and +
    /// 19 the first letter of the member name. Counting back from Value, - 6 and - 5 are the two
    /// type bytes and - 4 starts the library id. String lengths hold seven bits per byte, so FF FF
    /// FF FF 07 means 2147483647, which the reader must refuse although only 64 bytes follow.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "cut inside the header", FileHolding3[..9] },
        { "cut inside the library name", FileHolding3[..(LibraryRecord + 8)] },
        { "cut inside the class record", FileHolding3[..(ClassRecord + 20)] },
        { "cut before the end record", FileHolding3[..^1] },
        { "garbage", Encoding.UTF8.GetBytes("this is not a save file at all, just text") },
        { "zeros", new byte[4096] },
        { "wrong major version", With(b => b[9] = 2) },
        { "no root object", With(b => b[1] = 0) },
        { "a class record first", With(b => b[LibraryRecord] = 0x05) },
        { "object id not the root", With(b => b[ClassRecord + 1] = 5) },
        { "another class", With(b => b[ClassRecord + 6] = (byte)'X') },
        { "two members", With(b => b[ClassRecord + 14] = 2) },
        { "another member", With(b => b[ClassRecord + 19] = (byte)'X') },
        { "a member of class type", With(b => b[Value - 6] = 0x04) },
        { "an Int64 member", With(b => b[Value - 5] = 0x09) },
        { "library id not the library record's", With(b => b[Value - 4] = 3) },
        { "no end record", With(b => b[^1] = 0x0C) },
        { "library name of invalid UTF-8", With(b => b[LibraryRecord + 6] = 0xFF) },
        { "library name longer than the file", With(b => b[LibraryRecord + 5] = 0x7F) },
        { "library name of two gigabytes", [.. FileHolding3[..(LibraryRecord + 5)], 0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. new byte[64]] },
        // A library record names an assembly, and no assembly is nameless.
        { "an empty library name", SaveFileFormat.Encode(new SaveFile { highestLevel = 3 }, "") },
        { "string length of six bytes", [.. FileHolding3[..(LibraryRecord + 5)], 0x80, 0x80, 0x80, 0x80, 0x80, 0x01] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused(string damage, byte[] bytes)
    {
        // The name of the damage goes into the message, since a byte array in a failed theory says
        // little.
        Assert.True(Read(bytes) is null, $"a file with {damage} was read");
    }

    [Fact]
    public void A_huge_file_is_refused_after_reading_only_its_first_bytes()
    {
        // The first byte is already wrong here, so exactly one byte may be read. Zeros get past
        // the record type and have to be refused within the 17 bytes of the header.
        byte[] garbage = new byte[64 * 1024 * 1024];
        Array.Fill(garbage, (byte)'G');
        var stream = new CountingStream(garbage);
        Assert.Null(SaveFileFormat.Read(stream));
        Assert.Equal(1, stream.BytesRead);

        var zeros = new CountingStream(new byte[64 * 1024 * 1024]);
        Assert.Null(SaveFileFormat.Read(zeros));
        Assert.InRange(zeros.BytesRead, 1, LibraryRecord);

        // A valid file is read up to its end record and no further: 71 bytes, with the megabyte
        // behind it neither read nor held against it. A reader that buffers ahead would fail this.
        var valid = new CountingStream([.. FileHolding3, .. new byte[1024 * 1024]]);
        Assert.Equal(3, SaveFileFormat.Read(valid)?.highestLevel);
        Assert.Equal(FileHolding3.Length, valid.BytesRead);
    }

    /// <summary>
    /// Ids count by agreement, not by value: 7 is fine as long as the library record and the class
    /// record both use it. The 100 letters é take 200 bytes in UTF-8, which is more than 127 and so
    /// needs a length of two bytes.
    /// </summary>
    public static TheoryData<string, byte[]> OtherWriters => new()
    {
        { "another library name", SaveFileFormat.Encode(new SaveFile { highestLevel = 3 }, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null") },
        { "a library name of 200 bytes", SaveFileFormat.Encode(new SaveFile { highestLevel = 3 }, new string('é', 100)) },
        { "library id 7 used throughout", With(b => { b[LibraryRecord + 1] = 7; b[Value - 4] = 7; }) },
        { "root id 9 used throughout", With(b => { b[1] = 9; b[ClassRecord + 1] = 9; }) },
    };

    [Theory]
    [MemberData(nameof(OtherWriters))]
    public void A_file_from_another_writer_of_the_same_layout_is_read(string writer, byte[] bytes)
    {
        Assert.True(Read(bytes)?.highestLevel == 3, $"the file with {writer} was refused");
    }

    /// <summary>Counts what the reader takes from the stream (span reads come through the array read).</summary>
    private sealed class CountingStream(byte[] content) : MemoryStream(content)
    {
        public long BytesRead { get; private set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int read = base.Read(buffer, offset, count);
            BytesRead += read;
            return read;
        }

        /// <summary>
        /// MemoryStream reads a single byte without going through Read, so it is counted here. The
        /// -1 at the end of the stream is not a byte and adds nothing.
        /// </summary>
        public override int ReadByte()
        {
            int read = base.ReadByte();
            if (read >= 0)
                BytesRead++;
            return read;
        }
    }
}
