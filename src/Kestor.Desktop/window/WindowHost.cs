using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestor.Autoplay;
using Kestor.Desktop.Audio;
using Kestor.Desktop.Input;
using Kestor.Desktop.Overlay;
using Kestor.Desktop.Rendering;
using Kestor.Platform;
using Kestor.Platform.Services;
using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>
/// The game in a window: reads the pointer, the keyboard and a gamepad, ticks the engine with the real
/// frame time, draws the world and the overlay. Esc (or the pad's Start) or losing focus pauses under the
/// pause menu (the clocks stand still). R restarts the level, M mutes (paused too), F3 shows the designer's
/// drawings, Alt+Enter or F11 toggles full screen; Enter, Space or the pad's A answer "You Win!" and "Failed".
/// </summary>
internal sealed class WindowHost : IDisposable
{
    /// <summary>Longest frame the game is told about: after a pause or a minimised window it does not jump.</summary>
    public const float MaxFrameTime = 1f / 15f;

    /// <summary>The gamepad read: the first one plugged in.</summary>
    private const int Pad = 0;

    private static string NoWindow(string problem) => $"kestor: cannot open a window: {problem} (--headless runs the game without one)";

    /// <summary>The bars beside the game in a wide window: a deep night blue.</summary>
    private static readonly Color BarColor = new(16, 20, 38, 255);

    private readonly Engine engine;
    private readonly DesktopOptions options;
    private readonly ILog log;
    private readonly GameFont font;
    private readonly SceneRenderer scene;
    private readonly OverlayRenderer overlay;
    private readonly HapticGlow glow;
    private readonly PauseState pause;
    private readonly PointerEvents buttons = new();
    private readonly X11RawButtons? rawButtons;
    private readonly PauseMenu menu;
    private readonly PauseMenuDrawer menuDrawer;
    private readonly KeyDrag keyDrag = new();
    private readonly KeyPresses keyPresses = new();
    private readonly Func<KeyboardKey, bool> keyPressed;
    private readonly RaylibAudioOutput audio;

    /// <summary>The bot's finger, when it plays the demo.</summary>
    private readonly AutoplayBot? bot;

    /// <summary>The pictures of a contact sheet, when the bot plays for one.</summary>
    private readonly ContactSheet? sheet;

    private Image? busiestPicture;

    private PauseMenuLayout? menuLayout;
    private RenderTexture2D picture;
    private (int x, int y, int width, int height) area;
    private float scriptClock;
    private bool quitAsked;
    private bool answerAsked;
    private bool fullscreen;
    private bool debugDraw;
    private (float volume, bool muted) soundApplied = (-1f, false);
    private DesktopSettings settings;

    private WindowHost(Engine engine, DesktopOptions options, DesktopSettings settings, RaylibAudioOutput audio,
        RecordingHaptics haptics, ILog log)
    {
        this.engine = engine;
        this.options = options;
        this.settings = settings;
        this.audio = audio;
        this.log = log;
        Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
        // Esc pauses here; only closing the window (or Quit in the menu) quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (settings.Fullscreen)
            ToggleFullscreen();
        font = new GameFont();
        if (font.Source is null)
            log.Warning("renderer: no TrueType font found; texts use raylib's built-in font");
        scene = new SceneRenderer(font, log);
        overlay = new OverlayRenderer(font);
        glow = new HapticGlow(haptics);
        pause = new PauseState(Raylib.IsWindowFocused());
        rawButtons = X11RawButtons.Open(Environment.GetEnvironmentVariable("DISPLAY"));
        if (options.Autoplay)
            bot = new AutoplayBot(engine);
        if (options.Shots is { } shots)
            sheet = new ContactSheet(shots);
        keyPressed = KeyPressed;
        menu = new PauseMenu(settings.Volume, settings.Muted);
        menuDrawer = new PauseMenuDrawer(font);
        debugDraw = options.DebugDraw;
        KeepScreenCurrent();
    }

    /// <summary>True when a screenshot was asked for and could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>The window as it is now (or was when it closed): sound, full screen, and the size and place out of full screen.</summary>
    public DesktopSettings Settings => settings with { Volume = menu.Volume, Muted = menu.Muted, Fullscreen = fullscreen };

    /// <summary>Opens the window; none where there is no display to open it on (the reason is logged).</summary>
    public static WindowHost? Open(Engine engine, DesktopOptions options, DesktopSettings settings, RaylibAudioOutput audio,
        RecordingHaptics haptics, ILog log)
    {
        // raylib brings the process down when its display does not answer, so ask first.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), out var held) is { } problem)
        {
            log.Error(NoWindow(problem));
            return null;
        }
        using var display = held;
        // Hidden until it is fitted to its monitor: only then is the monitor known.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, "Kestor");
        if (Raylib.IsWindowReady())
        {
            FitToMonitor(settings, log);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return new WindowHost(engine, options, settings, audio, haptics, log);
        }
        log.Error(NoWindow("the display refused it"));
        return null;
    }

    /// <summary>
    /// Gives the window its size and place, fitted to the monitor it opens on: a remembered window larger than
    /// the screen, or placed off it, would otherwise come back so at every launch.
    /// </summary>
    private static void FitToMonitor(DesktopSettings settings, ILog log)
    {
        int width = settings.WindowWidth ?? DesktopOptions.DefaultWidth;
        int height = settings.WindowHeight ?? DesktopOptions.DefaultHeight;
        int monitor = Raylib.GetCurrentMonitor();
        var corner = Raylib.GetMonitorPosition(monitor);
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            // No monitor to fit to: the window as asked.
            Raylib.SetWindowSize(width, height);
            if (settings.WindowX is int x && settings.WindowY is int y)
                Raylib.SetWindowPosition(x, y);
            return;
        }
        var fit = MonitorFit.Fit(width, height, settings.WindowX, settings.WindowY, ((int)corner.X, (int)corner.Y, monitorWidth, monitorHeight));
        if ((fit.width, fit.height) != (width, height) || settings.WindowX is int rx && rx != fit.x || settings.WindowY is int ry && ry != fit.y)
            log.Info($"window: {width} x {height} at {settings.WindowX?.ToString(CultureInfo.InvariantCulture) ?? "-"}, {settings.WindowY?.ToString(CultureInfo.InvariantCulture) ?? "-"} fitted to the monitor ({monitorWidth} x {monitorHeight}): {fit.width} x {fit.height} at {fit.x}, {fit.y}");
        Raylib.SetWindowSize(fit.width, fit.height);
        Raylib.SetWindowPosition(fit.x, fit.y);
    }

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
            bool closing = Raylib.WindowShouldClose() || quitAsked;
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
        if (busiestPicture is { } busiest)
            Raylib.UnloadImage(busiest);
        if (picture.Id != 0)
            Raylib.UnloadRenderTexture(picture);
        scene.Dispose();
        overlay.Dispose();
        font.Dispose();
        rawButtons?.Dispose();
        Raylib.CloseWindow();
    }

    private void Frame(bool capture)
    {
        KeepScreenCurrent();
        // Presses outside the window belong to other windows.
        rawButtons?.Drain(buttons, Raylib.IsCursorOnScreen());
        HandleKeys();
        ApplySound();
        // A scripted run or the bot's demo steps like a headless one, so it shows the same game however fast it draws.
        float dt = options.ScriptDrag || bot is not null ? GameSession.HeadlessStep : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
        float advanced = 0f;
        if (!pause.Paused)
        {
            if (answerAsked)
                GameCommands.AnswerMessage(engine.Pointer);
            answerAsked = false;
            FeedPointer(dt);
            engine.Tick(dt);
            advanced = engine.Time.DeltaTime;
        }
        buttons.Drop();
        overlay.PrepareFrame();
        bool boxed = area.width != Raylib.GetScreenWidth() || area.height != Raylib.GetScreenHeight();
        if (boxed)
        {
            Raylib.BeginTextureMode(Picture());
            DrawGame(advanced, dt);
            Raylib.EndTextureMode();
        }
        Raylib.BeginDrawing();
        if (boxed)
            DrawPicture();
        else
            DrawGame(advanced, dt);
        if (capture && options.Screenshot is not null)
            SaveScreenshot(options.Screenshot);
        TakeSheetPictures();
        Raylib.EndDrawing();
    }

    private void DrawGame(float advanced, float dt)
    {
        var (_, _, width, height) = area;
        scene.Draw(engine, advanced, width, height, debugDraw);
        overlay.Draw(engine, width, height, pause.Paused);
        glow.Observe();
        glow.Draw(dt, width, height);
        if (pause.Paused)
        {
            menuLayout = PauseMenuLayout.For(menuLayout, width, height);
            menuDrawer.Draw(menuLayout, menu, fullscreen);
        }
    }

    /// <summary>The picture of the game area, made again when the window's size changes it.</summary>
    private RenderTexture2D Picture()
    {
        if (picture.Id == 0 || picture.Texture.Width != area.width || picture.Texture.Height != area.height)
        {
            if (picture.Id != 0)
                Raylib.UnloadRenderTexture(picture);
            picture = Raylib.LoadRenderTexture(area.width, area.height);
        }
        return picture;
    }

    /// <summary>The game's picture between the bars; copied as it is, since the overlay left its alpha uneven.</summary>
    private void DrawPicture()
    {
        Raylib.ClearBackground(BarColor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down.
        var source = new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height);
        var target = new Rectangle(area.x, area.y, area.width, area.height);
        Raylib.DrawTexturePro(picture.Texture, source, target, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void KeepScreenCurrent()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0)
        {
            area = GameArea.Within(width, height);
            engine.Screen.Width = area.width;
            engine.Screen.Height = area.height;
            if (!fullscreen && !Raylib.IsWindowMinimized())
            {
                var place = Raylib.GetWindowPosition();
                int x = (int)place.X, y = (int)place.Y;
                if (settings.WindowWidth != width || settings.WindowHeight != height || settings.WindowX != x || settings.WindowY != y)
                    settings = settings with { WindowWidth = width, WindowHeight = height, WindowX = x, WindowY = y };
            }
        }
    }

    /// <summary>Pressed since the last frame, however briefly.</summary>
    private bool KeyPressed(KeyboardKey key) => keyPresses.Pressed(key) || Raylib.IsKeyPressed(key);

    private void HandleKeys()
    {
        keyPresses.Take(static () => Raylib.GetKeyPressed());
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && KeyPressed(KeyboardKey.Enter);
        if (KeyPressed(KeyboardKey.F11) || altEnter)
            ToggleFullscreen();
        var keys = MenuKeys.From(keyPressed,
            static button => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, button));
        if (pause.Update(keys.Toggle, Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized()))
            menu.Opened();
        if (!pause.Paused)
        {
            // The menu's choose keys answer the outcome's message as a tap does.
            answerAsked = keys.Confirm && !altEnter;
            if (KeyPressed(KeyboardKey.R))
                GameCommands.RestartLevel();
            if (keys.Mute)
                menu.ToggleMute();
            if (KeyPressed(KeyboardKey.F3))
                debugDraw = !debugDraw;
            return;
        }
        if (!keys.Toggle && !altEnter)
            Do(menu.Handle(keys));
        if ((MouseHeld || MousePressed) && menuLayout?.Hit(Raylib.GetMousePosition() - new Vector2(area.x, area.y)) is var (item, at))
        {
            // Held on the volume bar, the volume follows the pointer; anything else counts once, when pressed.
            if (MousePressed || item == PauseMenu.Item.Sound && at is not null)
                Do(menu.Click(item, at));
        }
    }

    private void Do(PauseMenu.Command command)
    {
        switch (command)
        {
            case PauseMenu.Command.Resume:
                pause.Resume();
                break;
            case PauseMenu.Command.Restart:
                GameCommands.RestartLevel();
                pause.Resume();
                break;
            case PauseMenu.Command.ToggleFullScreen:
                ToggleFullscreen();
                break;
            case PauseMenu.Command.Quit:
                quitAsked = true;
                break;
        }
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
    }

    /// <summary>Hands the menu's volume and mute to the sound output when they change.</summary>
    private void ApplySound()
    {
        var wanted = (menu.Volume, menu.Muted);
        if (wanted == soundApplied)
            return;
        audio.SetVolume(menu.Volume, menu.Muted);
        soundApplied = wanted;
    }

    private void FeedPointer(float dt)
    {
        int height = engine.Screen.Height;
        if (bot is not null)
        {
            // Once the score is in, the sheet's last picture shows the message, not the next level the bot would tap on to.
            if (sheet is not { Scored: true })
                bot.Think();
            return;
        }
        if (options.ScriptDrag)
        {
            scriptClock += dt;
            var (scriptHeld, scriptAt) = ScriptedDrag.At(scriptClock, engine.Screen.Width, height);
            engine.Pointer.Feed(scriptHeld, scriptAt);
            return;
        }
        bool held;
        Vector2 position;
        bool touch = Raylib.GetTouchPointCount() > 0;
        if (touch)
        {
            held = true;
            position = Raylib.GetTouchPosition(0);
        }
        else
        {
            held = MouseHeld;
            position = Raylib.GetMousePosition();
        }
        var inArea = new Vector2(position.X - area.x, position.Y - area.y);
        var at = new Vector2(inArea.X, height - inArea.Y);
        var centre = new Vector2(engine.Screen.Width, height) * 0.5f;
        var controls = Controls();
        // Every press and release since the last frame, in order, then the state they end in.
        if (!touch)
        {
            var events = buttons.Events;
            for (int i = 0; i < events.Count; i++)
                Hand(controls, 0f, events[i], at, centre);
        }
        Hand(controls, dt, held, at, centre);
    }

    /// <summary>One reading of the mouse, shared with the keys and the pad, handed to the game's pointer.</summary>
    private void Hand(PlayControls controls, float dt, bool held, Vector2 at, Vector2 centre)
    {
        var (fedHeld, fedAt) = keyDrag.Feed(controls, dt, held, at, centre);
        engine.Pointer.Feed(pause.Held(fedHeld), fedAt);
    }

    /// <summary>The left button after this frame's events; raylib's reading where there are no events.</summary>
    private bool MouseHeld => rawButtons is null ? Raylib.IsMouseButtonDown(MouseButton.Left) : buttons.Held;

    /// <summary>Whether the left button was pressed since the last frame, however briefly.</summary>
    private bool MousePressed => rawButtons is null ? Raylib.IsMouseButtonPressed(MouseButton.Left) : buttons.Pressed;

    private static PlayControls Controls()
    {
        if (!Raylib.IsGamepadAvailable(Pad))
            return PlayControls.From(static key => Raylib.IsKeyDown(key), false, Vector2.Zero);
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        return PlayControls.From(static key => Raylib.IsKeyDown(key), Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown), stick);
    }

    private void SaveScreenshot(string path)
    {
        var image = ScreenPicture();
        ScreenshotFailed = !Export(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>The frame drawn so far, read back before the buffers swap, opaque.</summary>
    private static Image ScreenPicture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // The overlay's blending leaves the screen's alpha uneven: the picture is saved opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    private bool Export(Image image, string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null)
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot: cannot create the folder of {full}: {e.Message}");
            return false;
        }
        bool saved = Raylib.ExportImage(image, full);
        if (saved)
            log.Info($"screenshot: {full}");
        else
            log.Error($"screenshot: cannot write {full}");
        return saved;
    }

    /// <summary>
    /// Takes the contact sheet's pictures of the frame just drawn; the busiest so far is kept until the sheet is
    /// done, then written with the last one, and the run ends.
    /// </summary>
    private void TakeSheetPictures()
    {
        if (sheet is null || sheet.Finished)
            return;
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (var shot in sheet.Look(engine))
        {
            var image = ScreenPicture();
            if (shot == ContactSheet.Shot.Busiest)
            {
                if (busiestPicture is { } before)
                    Raylib.UnloadImage(before);
                busiestPicture = image;
                continue;
            }
            if (!Export(image, sheet.PathOf(shot, width, height)))
                ScreenshotFailed = true;
            Raylib.UnloadImage(image);
        }
        if (!sheet.Finished)
            return;
        if (busiestPicture is { } busiest)
        {
            if (!Export(busiest, sheet.PathOf(ContactSheet.Shot.Busiest, width, height)))
                ScreenshotFailed = true;
            Raylib.UnloadImage(busiest);
            busiestPicture = null;
        }
        log.Info($"contact sheet: {sheet.LevelName}, busiest frame {sheet.Busiest} characters on screen");
        quitAsked = true;
    }
}
