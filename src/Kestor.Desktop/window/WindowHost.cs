using System.Diagnostics;
using Kestor.Autoplay;
using Kestor.Desktop.Audio;
using Kestor.Desktop.Input;
using Kestor.Desktop.Overlay;
using Kestor.Desktop.Rendering;
using Kestor.Flow;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Replays;
using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>
/// The game in a window: reads the pointer, the keyboard and a gamepad, ticks the engine in fixed 1/60 s steps as
/// real time asks, draws the world between the last two steps and the overlay. Esc (or the pad's Start) or losing
/// focus pauses under the pause menu (the clocks stand still); a watched level file keeps playing out of focus and
/// is reloaded as it is saved. R restarts the level (Tab plays a replay 4× as fast, or back), M mutes (paused too), F3 shows the designer's
/// drawings, Alt+Enter or F11 toggles full screen; Enter, Space or the pad's A answer "You Win!" and "Failed".
/// </summary>
internal sealed class WindowHost : IDisposable
{
    /// <summary>Longest frame the overlay's glow is told about: after a pause or a minimised window it does not jump.</summary>
    public const float MaxFrameTime = 1f / 15f;

    private readonly Engine engine;
    private readonly DesktopOptions options;
    private readonly GameFont font;
    private readonly SceneRenderer scene;
    private readonly OverlayRenderer overlay;
    private readonly HapticGlow glow;
    private readonly FullScreen fullScreen;
    private readonly PauseScreen pause;
    private readonly PointerFeed pointer;
    private readonly Letterbox letterbox = new();
    private readonly Screenshots screenshots;
    private readonly KeyPresses keyPresses = new();
    private readonly Func<KeyboardKey, bool> keyPressed;
    private readonly MenuSound sound;

    /// <summary>The pictures of a contact sheet, when the bot plays for one.</summary>
    private readonly SheetPictures? sheet;

    private readonly FramePacing pacing;

    /// <summary>Live reload of the level file and the panel of a refused save's errors, when the file is watched.</summary>
    private readonly LevelReload? reload;
    private readonly ErrorPanel errorPanel;
    private readonly Stopwatch wallClock = Stopwatch.StartNew();

    private readonly GameSteps steps;
    private readonly WindowRecording? recording;
    private readonly bool replaying;
    private bool debugDraw;

    private WindowHost(Engine engine, DesktopOptions options, DesktopSettings settings, RaylibAudioOutput audio,
        RecordingHaptics haptics, ILog log, WindowRecording? recording, ReplayPlayer? replay, LevelReload? reload)
    {
        this.engine = engine;
        this.options = options;
        sound = new MenuSound(audio);
        this.reload = reload;
        replaying = replay is not null;
        Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
        // Esc pauses here; only closing the window (or Quit in the menu) quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        fullScreen = new FullScreen(settings);
        font = new GameFont();
        if (font.Source is null)
            log.Warning("renderer: no TrueType font found; texts use raylib's built-in font");
        scene = new SceneRenderer(font, log);
        overlay = new OverlayRenderer(font);
        errorPanel = new ErrorPanel(font);
        glow = new HapticGlow(haptics);
        pause = new PauseScreen(Raylib.IsWindowFocused(), new PauseMenu(settings.Volume, settings.Muted, settings.FrameRate), fullScreen, font)
        {
            SaveReport = () =>
            {
                // The run so far is part of the report: it is kept as it stands before the copy.
                recording?.Close();
                return BugReport.SaveFromMenu(engine.Services.DataFolder.Path, log);
            },
        };
        // The bot's finger, when it plays the demo.
        var bot = options.Autoplay ? new AutoplayBot(engine) : null;
        pointer = new PointerFeed(engine, bot, options.ScriptDrag, pause.State.Held);
        steps = new GameSteps(engine, pointer, scene, options.ScriptDrag || options.Autoplay, recording, replay);
        this.recording = recording;
        screenshots = new Screenshots(log);
        if (options.Shots is { } shots)
            sheet = new SheetPictures(new ContactSheet(shots), screenshots, log);
        keyPressed = KeyPressed;
        pacing = new FramePacing(settings.FrameRate);
        debugDraw = options.DebugDraw;
        KeepScreenCurrent();
    }

    /// <summary>True when a screenshot was asked for and could not be written.</summary>
    public bool ScreenshotFailed => screenshots.Failed;

    /// <summary>The window as it is now (or was when it closed): sound, full screen, and the size and place out of full screen.</summary>
    public DesktopSettings Settings =>
        fullScreen.Settings with { Volume = pause.Menu.Volume, Muted = pause.Menu.Muted, FrameRate = pause.Menu.FrameRate };

    /// <summary>Opens the window; none where there is no display to open it on (the reason is logged).</summary>
    /// <param name="recording">Where the run is kept as a replay; none while one is played back.</param>
    /// <param name="replay">A run played back in place of the hand on the pointer.</param>
    public static WindowHost? Open(Engine engine, DesktopOptions options, DesktopSettings settings, RaylibAudioOutput audio,
        RecordingHaptics haptics, ILog log, WindowRecording? recording = null, ReplayPlayer? replay = null, LevelReload? reload = null) =>
        WindowOpening.Open(settings, log) ? new WindowHost(engine, options, settings, audio, haptics, log, recording, replay, reload) : null;

    /// <summary>Runs until the window closes or the asked-for frames are done; returns the frame times.</summary>
    public FrameStats Run()
    {
        var stats = new FrameStats(options.Frames ?? 0);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalMilliseconds;
        engine.Boot();
        int frames = 0;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose() || pause.QuitAsked || sheet is { Finished: true };
            bool lastFrame = options.Frames is int limit && frames + 1 >= limit;
            if (closing && (options.Screenshot is null || frames == 0))
                break;
            Frame(lastFrame || closing);
            frames++;
            double now = clock.Elapsed.TotalMilliseconds;
            if (options.Frames is not null)
                stats.Add(now - last);
            last = now;
            if (lastFrame || closing)
                break;
        }
        return stats;
    }

    public void Dispose()
    {
        recording?.Close();
        sheet?.Dispose();
        letterbox.Dispose();
        scene.Dispose();
        overlay.Dispose();
        font.Dispose();
        pointer.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// One frame: this frame's input, the game's steps that the real time since the last frame pays for (none while
    /// paused), its drawing between the last two steps and the pictures of it.
    /// </summary>
    private void Frame(bool capture)
    {
        KeepScreenCurrent();
        pointer.ReadButtons();
        HandleKeys();
        sound.Apply(pause.Menu);
        pacing.Rate = pause.Menu.FrameRate;
        pacing.Frame(Raylib.GetFrameTime(), pause.Paused || !Raylib.IsWindowFocused());
        reload?.Update(wallClock.Elapsed.TotalSeconds);
        float frameTime = Raylib.GetFrameTime();
        float dt = Math.Clamp(frameTime, 0f, MaxFrameTime);
        // Once the score is in, the sheet's last picture shows the message, not the next level the bot would tap on to.
        int taken = steps.Take(frameTime, pause.Paused, botRests: sheet is { Scored: true }, letterbox.Corner);
        float advanced = taken * engine.Time.DeltaTime;
        float blend = steps.Blend;
        overlay.PrepareFrame();
        bool boxed = letterbox.Boxed;
        if (boxed)
        {
            Raylib.BeginTextureMode(letterbox.Picture());
            DrawGame(advanced, dt, blend);
            Raylib.EndTextureMode();
        }
        Raylib.BeginDrawing();
        if (boxed)
            letterbox.DrawPicture();
        else
            DrawGame(advanced, dt, blend);
        if (capture && options.Screenshot is not null)
            screenshots.Save(options.Screenshot);
        sheet?.Take(engine);
        Raylib.EndDrawing();
    }

    private void DrawGame(float advanced, float dt, float blend)
    {
        var (_, _, width, height) = letterbox.Area;
        scene.Draw(engine, advanced, width, height, debugDraw, blend);
        overlay.Draw(engine, width, height, pause.Paused);
        glow.Observe();
        glow.Draw(dt, width, height);
        if (reload is not null)
            errorPanel.Draw(reload.FileName, reload.Errors, width, height);
        pause.Draw(width, height);
    }

    private void KeepScreenCurrent()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0)
        {
            letterbox.Fit(width, height);
            engine.Screen.Width = letterbox.Area.width;
            engine.Screen.Height = letterbox.Area.height;
            fullScreen.KeepWindowPlace(width, height);
        }
    }

    /// <summary>Pressed since the last frame, however briefly.</summary>
    private bool KeyPressed(KeyboardKey key) => keyPresses.Pressed(key) || Raylib.IsKeyPressed(key);

    private void HandleKeys()
    {
        keyPresses.Take(static () => Raylib.GetKeyPressed());
        bool altEnter = fullScreen.HandleKeys(keyPressed);
        var keys = MenuKeys.From(keyPressed,
            static button => Raylib.IsGamepadAvailable(PointerFeed.Pad) && Raylib.IsGamepadButtonPressed(PointerFeed.Pad, button));
        // A designer editing the watched file in another window wants to see it play: then only Esc pauses.
        pause.Update(keys.Toggle, reload is not null || Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
        if (pause.Paused)
        {
            pause.HandleMenu(keys, altEnter, pointer, Raylib.GetMousePosition() - letterbox.Corner);
            return;
        }
        // The menu's choose keys answer the outcome's message as a tap does.
        if (keys.Confirm && !altEnter)
            steps.AskAnswer();
        if (KeyPressed(KeyboardKey.R))
            steps.AskRestart();
        if (replaying && KeyPressed(KeyboardKey.Tab))
            steps.Fast = !steps.Fast;
        if (keys.Mute)
            pause.Menu.ToggleMute();
        if (KeyPressed(KeyboardKey.F3))
            debugDraw = !debugDraw;
    }
}
