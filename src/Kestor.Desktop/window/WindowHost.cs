using System.Diagnostics;
using System.Numerics;
using Kestor.Desktop.Input;
using Kestor.Desktop.Overlay;
using Kestor.Desktop.Rendering;
using Kestor.Platform;
using Raylib_cs;

namespace Kestor.Desktop.Window;

/// <summary>
/// The game in a window: reads the pointer, ticks the engine with the real frame time, draws the
/// world and the overlay. Esc or losing focus pauses (the clocks stand still); Esc again or a click
/// resumes. Alt+Enter or F11 toggles full screen.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    /// <summary>Longest frame the game is told about: after a pause or a minimised window it does not jump.</summary>
    public const float MaxFrameTime = 1f / 15f;

    private const string PausedText = "Paused";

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
    private RenderTexture2D picture;
    private (int x, int y, int width, int height) area;
    private float scriptClock;

    private WindowHost(Engine engine, DesktopOptions options, RecordingHaptics haptics, ILog log)
    {
        this.engine = engine;
        this.options = options;
        this.log = log;
        Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
        // Esc pauses here; only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        font = new GameFont();
        if (font.Source is null)
            log.Warning("renderer: no TrueType font found; texts use raylib's built-in font");
        scene = new SceneRenderer(font, log);
        overlay = new OverlayRenderer(font);
        glow = new HapticGlow(haptics);
        pause = new PauseState(Raylib.IsWindowFocused());
        rawButtons = X11RawButtons.Open(Environment.GetEnvironmentVariable("DISPLAY"));
        KeepScreenCurrent();
    }

    /// <summary>True when a screenshot was asked for and could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Opens the window; none where there is no display to open it on (the reason is logged).</summary>
    public static WindowHost? Open(Engine engine, DesktopOptions options, RecordingHaptics haptics, ILog log)
    {
        // raylib brings the process down when its display does not answer, so ask first.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) is { } problem)
        {
            log.Error(NoWindow(problem));
            return null;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "Kestor");
        if (Raylib.IsWindowReady())
            return new WindowHost(engine, options, haptics, log);
        log.Error(NoWindow("the display refused it"));
        return null;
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
            bool closing = Raylib.WindowShouldClose();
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
        if (picture.Id != 0)
            Raylib.UnloadRenderTexture(picture);
        scene.Dispose();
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
        // A scripted run steps like a headless one, so it shows the same game however fast it draws.
        float dt = options.ScriptDrag ? GameSession.HeadlessStep : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
        float advanced = 0f;
        if (!pause.Paused)
        {
            FeedPointer(dt);
            engine.Tick(dt);
            advanced = engine.Time.DeltaTime;
        }
        else
        {
            buttons.Drop();
        }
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
        Raylib.EndDrawing();
    }

    private void DrawGame(float advanced, float dt)
    {
        var (_, _, width, height) = area;
        scene.Draw(engine, advanced, width, height);
        overlay.Draw(engine, width, height);
        glow.Observe();
        glow.Draw(dt, width, height);
        if (pause.Paused)
            DrawPaused(width, height);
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
        }
    }

    private void HandleKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || alt && Raylib.IsKeyPressed(KeyboardKey.Enter))
            Raylib.ToggleBorderlessWindowed();
        pause.Update(Raylib.IsKeyPressed(KeyboardKey.Escape),
            Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized(),
            (rawButtons is null ? (bool)Raylib.IsMouseButtonPressed(MouseButton.Left) : buttons.Pressed) || Raylib.GetTouchPointCount() > 0);
    }

    private void FeedPointer(float dt)
    {
        int height = engine.Screen.Height;
        if (options.ScriptDrag)
        {
            scriptClock += dt;
            var (scriptHeld, scriptAt) = ScriptedDrag.At(scriptClock, engine.Screen.Width, height);
            engine.Pointer.Feed(scriptHeld, scriptAt);
            buttons.Drop();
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
            held = rawButtons is null ? (bool)Raylib.IsMouseButtonDown(MouseButton.Left) : buttons.Held;
            position = Raylib.GetMousePosition();
        }
        var inArea = new Vector2(position.X - area.x, position.Y - area.y);
        var at = new Vector2(inArea.X, height - inArea.Y);
        // Every press and release since the last frame, then the state they end in.
        buttons.FeedInto(engine.Pointer, at, swallow: touch || pause.SwallowPointer);
        engine.Pointer.Feed(pause.Held(held), at);
    }

    /// <summary>The game dimmed, with "Paused" on a pill in the middle.</summary>
    private void DrawPaused(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 14, 30, 160));
        float size = MathF.Max(24f, width * 0.12f);
        float spacing = font.Spacing * size;
        var measured = Raylib.MeasureTextEx(font.Font, PausedText, size, spacing);
        var at = new Vector2((width - measured.X) / 2, (height - measured.Y) / 2);
        var pill = new Rectangle(at.X - size * 0.6f, at.Y - size * 0.3f, measured.X + size * 1.2f, measured.Y + size * 0.6f);
        Raylib.DrawRectangleRounded(pill, 0.5f, 12, new Color(22, 34, 74, 235));
        Raylib.DrawTextEx(font.Font, PausedText, at, size, spacing, Color.White);
    }

    private void SaveScreenshot(string path)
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
            ScreenshotFailed = true;
            return;
        }
        // Finish the frame's pending drawing, then read it back before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // The overlay's blending leaves the screen's alpha uneven: the picture is saved opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved)
            log.Info($"screenshot: {full}");
        else
            log.Error($"screenshot: cannot write {full}");
        ScreenshotFailed = !saved;
    }
}
