/*
 * Covers how the desktop settings are saved, loaded and combined with the command line's options.
 * A missing file gives the defaults silently, while a damaged one gives the defaults with one
 * warning and is moved to a name ending in .bad. Each test instance has its own temporary folder
 * and a RecordingLog, whose lines show whether a warning was given. The final test uses no disk
 * and follows the settings through With at the start of a run and Remember at its end.
 */
using Kestor.Desktop.Window;
using Kestor.Platform.Services;
using Kestor.Tests.Content;

namespace Kestor.Tests.Desktop;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly RecordingLog log = new();

    /// <summary>
    /// Each use makes a new DataFolder over the same path, so what Load returns after Save has to
    /// come from the disk.
    /// </summary>
    private DataFolder Folder => new(temp.Path);

    private string SettingsPath => Path.Combine(temp.Path, SettingsFile.FileName);

    [Fact]
    public void Settings_written_read_back_the_same()
    {
        // WindowX is negative because a window can lie partly to the left of the screen's origin,
        // and that position must survive too.
        var settings = new DesktopSettings { Volume = 0.35f, Muted = true, Fullscreen = true, WindowWidth = 1280, WindowHeight = 720, WindowX = -40, WindowY = 12, FrameRate = FrameRate.Thirty };

        SettingsFile.Save(Folder, settings, log);

        Assert.Equal(settings, SettingsFile.Load(Folder, log));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void No_file_gives_the_defaults_quietly()
    {
        Assert.Equal(new DesktopSettings(), SettingsFile.Load(Folder, log));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// One bad value is enough to set the whole file aside. Values are not converted between kinds,
    /// so "0.5" in quotes is refused as a volume. 1e39 is a valid JSON number but lies beyond a
    /// float's range of about 3.4e38, and must give the same warning, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"volume\": 0.5, ", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ \"volume\": 3 }", "volume: must be a number from 0 to 1")]
    [InlineData("{ \"muted\": \"yes\" }", "muted: must be true or false")]
    [InlineData("{ \"windowWidth\": 20 }", "windowWidth: must be a whole number from 100 to 16384")]
    [InlineData("{ \"windowY\": 1.5 }", "windowY: must be a whole number from -100000 to 100000")]
    [InlineData("{ \"frameRate\": \"fast\" }", "frameRate: must be \"30\", \"60\", \"display\" or \"unlimited\"")]
    [InlineData("{ \"frameRate\": 144 }", "frameRate: must be")]
    [InlineData("{ \"volume\": \"0.5\" }", "volume: must be a number from 0 to 1")]
    [InlineData("{ \"volume\": \"NaN\" }", "volume: must be a number from 0 to 1")]
    [InlineData("{ \"volume\": { \"level\": 1 } }", "volume: must be a number from 0 to 1")]
    [InlineData("{ \"volume\": 1e39 }", "volume: must be a number from 0 to 1")]
    public void A_damaged_file_gives_the_defaults_one_warning_and_is_kept_aside(string content, string problem)
    {
        File.WriteAllText(SettingsPath, content);

        Assert.Equal(new DesktopSettings(), SettingsFile.Load(Folder, log));

        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(SettingsPath, warning.Message);
        Assert.Contains(problem, warning.Message);
        // The file is moved, not copied, and its content stays as it was, so a player can still
        // mend it by hand.
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal(content, File.ReadAllText(SettingsPath + ".bad"));
    }

    /// <summary>
    /// The first two cases cover a rate in quotes and a bare number. Other numbers are not
    /// accepted: 144 is among the damaged cases above.
    /// </summary>
    [Theory]
    [InlineData("\"30\"", FrameRate.Thirty)]
    [InlineData("60", FrameRate.Sixty)]
    [InlineData("\"display\"", FrameRate.Display)]
    [InlineData("\"unlimited\"", FrameRate.Unlimited)]
    public void The_frame_rate_is_read_by_its_name_and_thirty_and_sixty_as_numbers_too(string value, FrameRate rate)
    {
        // Doubled braces stand for single ones in an interpolated string, so the second case
        // writes { "frameRate": 60 }.
        File.WriteAllText(SettingsPath, $"{{ \"frameRate\": {value} }}");

        Assert.Equal(rate, SettingsFile.Load(Folder, log).FrameRate);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_field_of_a_later_version_is_left_alone()
    {
        // The unknown name brings no warning and the volume beside it still counts, so an older
        // program can read newer settings.
        File.WriteAllText(SettingsPath, "{ \"volume\": 0.25, \"colourBlindMode\": true }");

        Assert.Equal(new DesktopSettings { Volume = 0.25f }, SettingsFile.Load(Folder, log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_that_is_not_text_at_all_is_damaged_too()
    {
        // The byte 0xFF never occurs in UTF-8, so decoding fails before there is any JSON to
        // judge. That must end as damage with a warning, not as an exception.
        File.WriteAllBytes(SettingsPath, [0xFF, 0xFE, 0x00, 0x7B, 0x80]);

        Assert.Equal(new DesktopSettings(), SettingsFile.Load(Folder, log));
        Assert.Single(log.Lines);
        Assert.True(File.Exists(SettingsPath + ".bad"));
    }

    [Fact]
    public void A_byte_order_mark_before_the_settings_is_read_past()
    {
        // JSON has no place for a byte order mark, so Load has to skip these three bytes before
        // parsing; otherwise good settings would be set aside as damaged.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. "{ \"volume\": 0.25 }"u8]);

        Assert.Equal(new DesktopSettings { Volume = 0.25f }, SettingsFile.Load(Folder, log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_folder_in_the_place_of_the_settings_is_moved_aside_at_start_so_the_settings_are_saved_at_exit()
    {
        // With a folder under this name the settings could not be written at exit, so Load has to
        // clear the way as well as fall back to the defaults.
        Directory.CreateDirectory(SettingsPath);

        Assert.Equal(new DesktopSettings(), SettingsFile.Load(Folder, log));
        var warning = Assert.Single(log.Lines);
        Assert.Contains("a folder, not a file", warning.Message);
        Assert.True(Directory.Exists(SettingsPath + ".bad"));

        SettingsFile.Save(Folder, new DesktopSettings { Volume = 0.5f }, log);
        Assert.Equal(new DesktopSettings { Volume = 0.5f }, SettingsFile.Load(Folder, log));
        // This is still the warning from the first Load; the save and the second Load added none.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_temporary_left_by_a_cut_off_write_is_removed_once_stale_and_a_fresh_one_is_left()
    {
        // Both names begin with the settings' own name and end in .tmp, and only their age
        // differs. The stale one is set one minute past StaleAfter, while the fresh one could
        // belong to a program that is still writing.
        string stale = SettingsPath + ".123.abc.tmp";
        string fresh = SettingsPath + ".456.def.tmp";
        File.WriteAllText(stale, "{ \"vol");
        File.WriteAllText(fresh, "{ \"vol");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - DataFolder.StaleAfter - TimeSpan.FromMinutes(1));

        SettingsFile.Load(Folder, log);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }

    [Fact]
    public void Options_override_the_settings_for_the_run_and_only_what_the_player_changed_is_remembered()
    {
        var remembered = new DesktopSettings { Volume = 0.6f, WindowWidth = 800, WindowHeight = 1000, WindowX = 10, WindowY = 20 };
        var options = new DesktopOptions { Width = 1280, Height = 720, Fullscreen = true };

        // With puts the options over the remembered values for this run: width 800 becomes 1280,
        // height 1000 becomes 720, and full screen is turned on.
        var started = remembered.With(options);
        Assert.Equal(remembered with { WindowWidth = 1280, WindowHeight = 720, Fullscreen = true }, started);

        // The player turned the sound down and moved the window; the size and full screen came from the options.
        var ended = started with { Volume = 0.2f, WindowX = 300, FrameRate = FrameRate.Unlimited };
        // Remember takes a value from the end of the run only where it differs from the start.
        // Volume went from 0.6 to 0.2 and is taken; the width was 1280 at both ends, so the
        // remembered 800 stays.
        Assert.Equal(remembered with { Volume = 0.2f, WindowX = 300, FrameRate = FrameRate.Unlimited }, remembered.Remember(started, ended));

        // A player who left full screen during the run has that remembered.
        Assert.False(remembered.Remember(started, ended with { Fullscreen = false }).Fullscreen);
    }

    public void Dispose() => temp.Dispose();
}
