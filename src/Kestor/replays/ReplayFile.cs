/*
 * Turns a replay into bytes and back, with Write and Read as mirror images: both go through the
 * header fields in the same order, so a field added or moved in one must be in the other. Read
 * checks the mark, the format number, the length and the checksum before it parses anything.
 * WriteSteps and ReadSteps each carry the last screen size from run to run, starting from the same
 * impossible size, which lets a run leave it out. Damage these checks find is reported as a
 * ReplayException carrying the file's name.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Kestor.Replays;

/// <summary>
/// A replay's bytes: a mark and a format number, the header, then the steps as runs (a count and the input
/// repeated that many steps; the screen's size only where it changes), closed by a SHA-256 of all before it so a
/// cut or altered file is told apart from a sound one. A minute of steady dragging is some 36 KB.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".kreplay";

    /// <summary>
    /// Stored as the single byte after the mark. Read refuses any other value, so a change to the
    /// layout needs a new number here, or older files would be parsed with the wrong fields.
    /// </summary>
    public const byte FormatVersion = 1;

    private static readonly byte[] Mark = "KSTRPLAY"u8.ToArray();

    /// <summary>
    /// The flags share one byte per run: pressed, held and a new screen size make 1 + 4 + 16 = 21.
    /// ReadSteps refuses bits outside these five.
    /// </summary>
    private const byte PressedBit = 1;
    private const byte ReleasedBit = 2;
    private const byte HeldBit = 4;
    private const byte RestartBit = 8;
    private const byte ScreenBit = 16;
    private const int HashLength = 32;

    public static byte[] Write(Replay replay)
    {
        using var bytes = new MemoryStream();
        using (var writer = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Mark);
            writer.Write(FormatVersion);
            writer.Write(replay.Level);
            writer.Write(replay.LevelHash);
            // No scene is stored as -1, since 0 is kept as a scene; Read turns a negative number
            // back into null.
            writer.Write(replay.GameScene ?? -1);
            writer.Write(replay.Seed);
            writer.Write(replay.Version);
            writer.Write(replay.Outcome);
            writer.Write(replay.Won);
            writer.Write(replay.Score);
            // The count goes ahead of the runs because they have no end mark: ReadSteps stops when
            // it has this many steps.
            writer.Write(replay.Steps.Count);
            WriteSteps(writer, replay.Steps);
        }
        var body = bytes.ToArray();
        return [.. body, .. SHA256.HashData(body)];
    }

    /// <summary>Reads the replay file at <paramref name="path"/>; a damaged one throws, naming the file and what is wrong.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: cannot be read: {e.Message}");
        }
        return Read(bytes, path);
    }

    /// <summary>Reads a replay's bytes; <paramref name="name"/> is what errors call the file.</summary>
    public static Replay Read(byte[] bytes, string name)
    {
        if (bytes.Length < Mark.Length + 1 || !bytes.AsSpan(0, Mark.Length).SequenceEqual(Mark))
            throw new ReplayException($"{name}: not a replay file");
        byte version = bytes[Mark.Length];
        // Checked ahead of the checksum, so a file of another format is reported as that and not
        // as damaged.
        if (version != FormatVersion)
            throw new ReplayException($"{name}: replay format {version}, this game reads format {FormatVersion}");
        // At least 8 + 1 + 32 = 41 bytes are needed; with fewer, the body would reach back into
        // the mark or the format number.
        if (bytes.Length < Mark.Length + 1 + HashLength)
            throw new ReplayException($"{name}: damaged: the file is cut short");
        var body = bytes.AsSpan(0, bytes.Length - HashLength);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - HashLength)))
            throw new ReplayException($"{name}: damaged: its checksum does not match its contents (cut short or altered)");
        try
        {
            // The stream ends where the body does, so a read that runs too far throws instead of
            // taking checksum bytes for steps.
            using var reader = new BinaryReader(new MemoryStream(bytes, 0, body.Length), Encoding.UTF8);
            reader.ReadBytes(Mark.Length + 1);
            string level = reader.ReadString();
            string hash = reader.ReadString();
            int scene = reader.ReadInt32();
            int seed = reader.ReadInt32();
            string gameVersion = reader.ReadString();
            string outcome = reader.ReadString();
            bool won = reader.ReadBoolean();
            int score = reader.ReadInt32();
            int count = reader.ReadInt32();
            var steps = ReadSteps(reader, count, name);
            if (reader.BaseStream.Position != body.Length)
                throw new ReplayException($"{name}: damaged: bytes left over after the last step");
            return new Replay
            {
                Level = level,
                LevelHash = hash,
                GameScene = scene >= 0 ? scene : null,
                Seed = seed,
                Version = gameVersion,
                Outcome = outcome,
                Won = won,
                Score = score,
                Steps = steps,
            };
        }
        catch (EndOfStreamException)
        {
            throw new ReplayException($"{name}: damaged: the steps end before their count");
        }
    }

    /// <summary>The SHA-256 of a level file's bytes, as a replay holds it.</summary>
    public static string HashOf(byte[] levelBytes) => Convert.ToHexStringLower(SHA256.HashData(levelBytes));

    private static void WriteSteps(BinaryWriter writer, IReadOnlyList<StepInput> steps)
    {
        // Differs from any size of zero or more, so the first run writes its screen size.
        var screen = (width: -1, height: -1);
        for (int i = 0; i < steps.Count;)
        {
            var input = steps[i];
            int run = 1;
            // Steps A A A B become a run of 3 and a run of 1, with i going 0, 3, 4. Position is
            // part of the input, so a moving pointer starts new runs.
            while (i + run < steps.Count && steps[i + run] == input)
                run++;
            bool screenChanged = (input.Width, input.Height) != screen;
            byte flags = (byte)((input.Pressed ? PressedBit : 0) | (input.Released ? ReleasedBit : 0) | (input.Held ? HeldBit : 0) |
                                (input.Restart ? RestartBit : 0) | (screenChanged ? ScreenBit : 0));
            writer.Write7BitEncodedInt(run);
            writer.Write(flags);
            writer.Write(input.Position.X);
            writer.Write(input.Position.Y);
            if (screenChanged)
            {
                writer.Write7BitEncodedInt(input.Width);
                writer.Write7BitEncodedInt(input.Height);
                screen = (input.Width, input.Height);
            }
            i += run;
        }
    }

    private static List<StepInput> ReadSteps(BinaryReader reader, int count, string name)
    {
        if (count < 0)
            throw new ReplayException($"{name}: damaged: a step count of {count}");
        // The count comes from the file, so at most 1,048,576 places are reserved up front; the
        // list still grows past that.
        var steps = new List<StepInput>(Math.Min(count, 1 << 20));
        var screen = (width: -1, height: -1);
        while (steps.Count < count)
        {
            int run = reader.Read7BitEncodedInt();
            byte flags = reader.ReadByte();
            var position = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            if ((flags & ScreenBit) != 0)
                screen = (reader.Read7BitEncodedInt(), reader.Read7BitEncodedInt());
            // With 7 of 10 steps read, a run of 4 is refused, as 4 > 3. Subtracting avoids the
            // overflow that adding a huge run could cause. A negative width here means that no run
            // has given a screen size yet.
            if (run <= 0 || run > count - steps.Count || screen.width < 0 || (flags & ~(PressedBit | ReleasedBit | HeldBit | RestartBit | ScreenBit)) != 0)
                throw new ReplayException($"{name}: damaged: a bad run of steps at step {steps.Count}");
            var input = new StepInput((flags & PressedBit) != 0, (flags & ReleasedBit) != 0, (flags & HeldBit) != 0, position,
                screen.width, screen.height, (flags & RestartBit) != 0);
            for (int i = 0; i < run; i++)
                steps.Add(input);
        }
        return steps;
    }
}
