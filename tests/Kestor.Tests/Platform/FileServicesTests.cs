/*
 * Checks how the game's files behave when the disk, the clock or the file itself is awkward: the
 * log and analytics files, the data folder, and the reading of level and theme files. Most tests
 * work on real files in a temporary folder, then read back what was left there. Faults that a real
 * folder can't easily give come from the private classes at the end: a folder whose files open but
 * can't be written, and a stream that never ends. Logs are disposed before their files are read,
 * so that held lines and buffered text are in them.
 */
using System.Text;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.Themes;
using Kestor.Platform.Services;
using Kestor.Tests.Content;
using Kestor.Tests.Support;

namespace Kestor.Tests.Platform;

public class FileServicesTests
{
    [Fact]
    public void A_log_and_an_analytics_file_on_a_full_disk_warn_on_the_console_and_close_without_throwing()
    {
        var folder = new FullDisk();
        var console = new StringWriter();
        var log = new FileLog(folder, console);
        var analytics = new JsonLinesAnalytics(folder, log);
        analytics.Initialize();
        log.Info("kestor: started");
        analytics.Send(new AnalyticsEvent.Design("level002Fail", 1f));

        // The analytics are closed first because they report their own failed writes through the
        // log, which has to be open still.
        analytics.Dispose();
        log.Dispose();

        string written = console.ToString();
        Assert.Contains("info: kestor: started", written);
        // The warning names the full path and the system's message, so the player can tell which
        // file failed and why.
        Assert.Contains($"warning: cannot write {Path.Combine(folder.Path, FileLog.FileName)}: No space left on device", written);
        Assert.Contains($"analytics: cannot write {Path.Combine(folder.Path, JsonLinesAnalytics.FileName)}", written);
    }

    [Fact]
    public void A_line_repeated_within_a_second_is_written_once_and_its_count_follows()
    {
        using var services = new TestServices();
        var folder = new DataFolder(services.FolderPath);
        // The log reads its time from this variable, so the test moves the clock by hand and needs
        // no real waiting.
        double now = 0;
        var log = new FileLog(folder, TextWriter.Null, () => now);
        // The two messages alternate, so repeats have to be tracked for each line, not just
        // against the line before. The loop spans about half a second: the first of each is
        // written at 0 and the other 999 are held back.
        for (int i = 0; i < 1000; i++)
        {
            log.Warning(" Infinite Loop detected");
            log.Info("new measure used");
            now += 0.0005;
        }
        // More than a second after the last one shown, each line is written again. Its count is
        // the 999 held back plus this one, so x1000.
        now = 1.2;
        log.Warning(" Infinite Loop detected");
        log.Info("new measure used");
        // This repeat falls within the second and is held back. Closing the log writes it out as
        // x1, after the error line; the info line has nothing held, so it gets no such line.
        log.Warning(" Infinite Loop detected");
        log.Error("a different line");
        log.Dispose();

        Assert.Equal(
        [
            "warning:  Infinite Loop detected",
            "info: new measure used",
            "warning:  Infinite Loop detected (x1000 since the last shown)",
            "info: new measure used (x1000 since the last shown)",
            "error: a different line",
            "warning:  Infinite Loop detected (x1 since the last shown)",
        ], File.ReadAllLines(Path.Combine(folder.Path, FileLog.FileName)));
    }

    [Theory]
    [InlineData(false, new[] { "warning: no floor", "error: no road" })]
    [InlineData(true, new[] { "info: <1, 2, 3>", "warning: no floor", "error: no road" })]
    public void The_console_shows_the_warnings_and_errors_and_the_info_lines_only_when_verbose(bool verbose, string[] shown)
    {
        using var services = new TestServices();
        var folder = new DataFolder(services.FolderPath);
        var console = new StringWriter();
        using (var log = new FileLog(folder, console, verbose: verbose))
        {
            log.Info("<1, 2, 3>");
            log.Warning("no floor");
            log.Error("no road");
        }

        // Verbose changes only the console: the file gets the info line in both cases.
        Assert.Equal(shown, console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["info: <1, 2, 3>", "warning: no floor", "error: no road"], File.ReadAllLines(Path.Combine(folder.Path, FileLog.FileName)));
    }

    [Fact]
    public void The_log_starts_over_past_its_size_cap_and_keeps_the_earlier_one()
    {
        using var services = new TestServices();
        var folder = new DataFolder(services.FolderPath);
        string line = new('x', 200);
        using (var log = new FileLog(folder, TextWriter.Null))
        {
            // Writing one and a half times the cap makes the log start over once, so the earlier
            // file is nearly full and the current one holds the remaining half.
            for (long written = 0; written < FileLog.MaxFileBytes * 3 / 2;)
            {
                string message = $"{written} {line}";
                log.Info(message);
                // Counts what the log puts in the file for a message: the level prefix, the text
                // and one byte for the line end.
                written += "info: ".Length + message.Length + 1;
            }
        }

        var current = new FileInfo(Path.Combine(folder.Path, FileLog.FileName));
        var earlier = new FileInfo(Path.Combine(folder.Path, FileLog.OldFileName));
        // A line is a little over 200 bytes, and the log starts over before the cap is passed, so
        // the earlier file ends less than 300 bytes short of it.
        Assert.InRange(earlier.Length, FileLog.MaxFileBytes - 300, FileLog.MaxFileBytes);
        Assert.InRange(current.Length, 1, FileLog.MaxFileBytes / 2 + 300);
        // Each message begins with the bytes written before it, so a first line numbered 0 shows
        // that the earlier file still has the start of the log.
        Assert.StartsWith("info: 0 ", File.ReadLines(earlier.FullName).First());
    }

    public static TheoryData<string> Kinds => ["device", "pipe"];

    [Theory]
    [InlineData("device", "level")]
    [InlineData("pipe", "level")]
    [InlineData("device", "theme")]
    [InlineData("pipe", "theme")]
    public void A_level_or_theme_file_that_is_no_regular_file_is_refused_without_reading_or_waiting(string kind, string file)
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, "dusk.json");
        SpecialFiles.Make(kind, path);

        // The loaders report differently: the level loader returns its errors with the result,
        // while the theme loader returns null and adds to the list it is given. Both are brought
        // to one list, so the same message is expected of both.
        var errors = SpecialFiles.Returns(() =>
        {
            if (file == "level")
                return LevelFileLoader.Load(path, LevelTemplates.Create(CharacterTemplate.Create())).Errors;
            var themeErrors = new List<string>();
            Assert.Null(ThemeFileLoader.Load(path, themeErrors));
            return themeErrors;
        });

        Assert.Equal($"dusk.json: cannot read: {path} is not a regular file (a device, pipe or socket)", Assert.Single(errors));
    }

    [Fact]
    public void Reading_stops_at_the_limit_whatever_the_file_said_its_size_was()
    {
        var endless = new EndlessStream();
        Assert.False(RegularFile.TryReadAll(endless, 1000, out byte[] content));
        // One byte past the limit is read on purpose: it tells a file that is too long from one of
        // exactly 1000 bytes, which the next lines accept.
        Assert.Equal(1001, content.Length);
        Assert.True(RegularFile.TryReadAll(new MemoryStream(new byte[1000]), 1000, out content));
        Assert.Equal(1000, content.Length);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_data_folder_neither_reads_nor_writes_a_file_that_is_no_regular_file(string kind)
    {
        using var services = new TestServices();
        var folder = new DataFolder(services.FolderPath);
        SpecialFiles.Make(kind, Path.Combine(folder.Path, FileLog.FileName));

        // Reading a pipe can wait for a writer that never comes, so the calls go through
        // SpecialFiles.Returns, and Record.Exception hands their exceptions back to be checked.
        var opened = SpecialFiles.Returns(() => Record.Exception(() => folder.Open(FileLog.FileName).Dispose()));
        var created = SpecialFiles.Returns(() => Record.Exception(() => folder.Create(FileLog.FileName, append: true).Dispose()));

        Assert.IsType<IOException>(opened);
        Assert.Contains("is not a regular file", Assert.IsType<IOException>(created).Message);
    }

    [Fact]
    public async Task Two_copies_of_the_game_saving_into_one_folder_at_once_never_fail()
    {
        using var services = new TestServices();
        var failures = new List<Exception>();
        // Each task has its own DataFolder on the same path, as two running games would, so they
        // share nothing but the disk.
        var copies = Enumerable.Range(0, 2).Select(copy => Task.Run(() =>
        {
            var folder = new DataFolder(services.FolderPath);
            for (int i = 0; i < 150; i++)
            {
                try
                {
                    folder.WriteAtomically("Kestor.sav", Encoding.ASCII.GetBytes($"copy {copy} save {i}"));
                }
                catch (IOException e)
                {
                    // Both tasks may fail at once, and List can't take adds from two threads.
                    // Exceptions other than IOException are not caught here and surface when the
                    // tasks are awaited.
                    lock (failures)
                        failures.Add(e);
                }
            }
        })).ToArray();
        await Task.WhenAll(copies);

        Assert.Empty(failures);
        // Whichever copy writes last, its last write is number 149, so the file has to hold
        // exactly that text, unmixed with the other copy's. The folder must also hold no temporary
        // files.
        Assert.Matches("^copy [01] save 149$", File.ReadAllText(Path.Combine(services.FolderPath, "Kestor.sav")));
        Assert.Equal(["Kestor.sav"], Directory.GetFiles(services.FolderPath).Select(Path.GetFileName));
    }

    [Fact]
    public void Only_temporary_saves_left_behind_long_ago_are_removed()
    {
        using var services = new TestServices();
        var folder = new DataFolder(services.FolderPath);
        string Lay(string name, TimeSpan age)
        {
            string path = Path.Combine(folder.Path, name);
            File.WriteAllText(path, "partial");
            // The time is set after the text is written, since writing would set it to now again.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow - age);
            return path;
        }
        string old = Lay("Kestor.sav.tmp", TimeSpan.FromHours(2));
        // Both forms of temporary name are covered, the plain one and the one with a number and
        // hex digits. Age decides between files of the same form, and the save's name keeps the
        // analytics file out of it.
        string oldOwn = Lay("Kestor.sav.4242.0123456789abcdef.tmp", DataFolder.StaleAfter * 2);
        string inProgress = Lay("Kestor.sav.4243.fedcba9876543210.tmp", TimeSpan.FromSeconds(1));
        string other = Lay("analytics.jsonl.tmp", TimeSpan.FromHours(2));

        folder.RemoveStaleTemporaries("Kestor.sav");

        Assert.False(File.Exists(old));
        Assert.False(File.Exists(oldOwn));
        Assert.True(File.Exists(inProgress));
        Assert.True(File.Exists(other));
    }

    /// <summary>
    /// The order of choice is XDG_DATA_HOME, HOME, the account's folder, then a folder named by
    /// user id. Unset, empty, relative or missing places are passed over: with "relative/xdg" the
    /// path goes under home. If the last place is taken by a link, a new private folder is made
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "home", "account", "/xdg/Kestor")]
    [InlineData("relative/xdg", "home", "account", "home/.local/share/Kestor")]
    [InlineData("", "home", "account", "home/.local/share/Kestor")]
    [InlineData(null, "/nonexistent", "account", "account/.local/share/Kestor")]
    [InlineData(null, "relative", "account", "account/.local/share/Kestor")]
    [InlineData(null, null, "", "own")]
    [InlineData(null, "/nonexistent", "/nonexistent", "own")]
    [InlineData(null, "/nonexistent", "taken", "private")]
    public void The_data_folder_never_follows_the_current_folder(string? xdg, string? home, string? account, string expected)
    {
        using var temp = new TempFolder();
        // Only the words home and account become real folders; other values, null among them, go
        // through as they are.
        string Place(string? name) => name is "home" or "account" ? Directory.CreateDirectory(Path.Combine(temp.Path, name)).FullName : name!;
        string noHome = Directory.CreateDirectory(Path.Combine(temp.Path, "var-tmp")).FullName;
        string own = Path.Combine(noHome, $"kestor-{Posix.UserId()}");
        if (account == "taken")
            Directory.CreateSymbolicLink(own, Place("home"));
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = Place(home) };

        string path = DataFolder.LinuxPath(name => environment.GetValueOrDefault(name), account == "taken" ? "/nonexistent" : Place(account), noHome, out string? warning);

        Assert.True(Path.IsPathFullyQualified(path), path);
        switch (expected)
        {
            case "own":
                Assert.Equal(own, path);
                Assert.True(Directory.Exists(own));
                break;
            case "private":
                Assert.NotEqual(own, path);
                Assert.True(Directory.Exists(path));
                // Delete without the recursive option throws on a folder with content, so this
                // also checks that the private folder was made empty.
                Directory.Delete(path);
                break;
            default:
                Assert.Equal(expected.Replace("home", Path.Combine(temp.Path, "home")).Replace("account", Path.Combine(temp.Path, "account")), path);
                break;
        }
        if (expected is "own" or "private")
            Assert.Equal($"no usable home folder (HOME is {(home is null ? "not set" : $"\"{environment["HOME"]}\"")}): the data folder is {path}", warning);
        else
            Assert.Null(warning);
    }

    /// <summary>A data folder on a disk with no room left: files open, but nothing written reaches them.</summary>
    private sealed class FullDisk : IDataFolder
    {
        public string Path => "/full";

        public bool Exists(string fileName) => false;

        public Stream Open(string fileName) => throw new FileNotFoundException(fileName);

        /// <summary>
        /// Opening succeeds, so the failure comes only with the first write or flush, after the log
        /// has its stream.
        /// </summary>
        public Stream Create(string fileName, bool append = false) => new NoRoom();

        public void WriteAtomically(string fileName, ReadOnlySpan<byte> content) => throw new IOException("No space left on device");

        public void RemoveStaleTemporaries(string fileName)
        {
        }

        public void Rename(string fileName, string newName) => throw new IOException("No space left on device");
    }

    /// <summary>A file on a full disk: every write and flush fails, as does the flush of closing.</summary>
    private sealed class NoRoom : MemoryStream
    {
        /// <summary>
        /// Both overloads of Write are overridden, as a writer may call either and the one left out
        /// would store the bytes in memory.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");

        public override void Flush() => throw new IOException("No space left on device");
    }

    /// <summary>A stream with no end, like a device.</summary>
    private sealed class EndlessStream : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        /// <summary>
        /// A length of 0 contradicts what Read delivers, so a reader that went by it would take the
        /// stream for empty.
        /// </summary>
        public override long Length => 0;

        public override long Position { get => 0; set => throw new NotSupportedException(); }

        /// <summary>
        /// Fills the whole request with zeros and returns its full count. A stream signals its end
        /// by returning 0, which never happens here for a request of one byte or more.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Clear(buffer, offset, count);
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
