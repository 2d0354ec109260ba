/*
 * Runs the desktop program for 300 frames on a virtual display with a scripted drag, then judges
 * the screenshot it leaves. Exact pixels are not compared: the picture must have the expected
 * size, enough distinct colours and enough pixels in the crowd's colours. CharacterColours gets
 * those colours from a character made in a TestWorld, and PixelsLitFrom looks for them in the
 * picture. The screenshot and the game's data go into a temporary folder owned by the test
 * instance.
 */
using System.Numerics;
using Kestor.Content;
using Kestor.Platform;
using Kestor.Platform.Rendering;
using Kestor.Presentation;
using Kestor.Tests.Support;

namespace Kestor.Tests.Desktop;

public sealed class RenderingSmokeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kestor-render-" + Guid.NewGuid().ToString("N"));

    public RenderingSmokeTests() => Directory.CreateDirectory(folder);

    [VirtualDisplayFact]
    public void The_window_draws_the_running_crowd_into_its_screenshot()
    {
        string shot = Path.Combine(folder, "last.png");
        var result = DesktopProgram.Run(
            ["--frames", "300", "--script-drag", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")],
            virtualDisplay: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Errors}");
        // Only the form of the timing line is checked, so a slow machine does not fail here.
        Assert.Matches(@"frames 300: mean [0-9.]+ ms, p99 [0-9.]+ ms, fps [0-9.]+", result.Output);
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(DistinctColours(image) > 64, "the screenshot is (nearly) one colour");
        int crowd = PixelsLitFrom(image, CharacterColours());
        Assert.True(crowd > 400, $"only {crowd} pixels show the crowd's colours");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    /// <summary>The colours a character is drawn in, read from its template in the colours the game starts in.</summary>
    private static List<Rgba> CharacterColours()
    {
        using var world = new TestWorld();
        // The profile is set and a frame run before the character is made, so that its renderers
        // are read under the starting colours.
        world.Create("Color Switcher").AddComponent<ColorSwitcher>().defaultProfile = RoleMaterials.CreateDefaultProfile();
        world.Frame();
        var character = world.Engine.Instantiate(CharacterTemplate.Create(), Vector3.Zero, Quaternion.Identity);
        var renderers = new List<MeshRenderer>();
        character.GetComponentsInChildren(renderers, includeInactive: true);
        var colours = new List<Rgba>();
        foreach (var renderer in renderers)
            colours.Add(renderer.DrawnMaterial.Color);
        // An empty list would otherwise show up as zero crowd pixels and look like a drawing
        // failure.
        Assert.NotEmpty(colours);
        return colours;
    }

    /// <summary>Pixels that are one of the colours under some brightness of light (shade to full sun).</summary>
    private static int PixelsLitFrom(PngImage image, List<Rgba> colours)
    {
        const float Tolerance = 0.09f;
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                var p = new Vector3(r, g, b) / 255f;
                foreach (var colour in colours)
                {
                    var c = new Vector3(colour.r, colour.g, colour.b);
                    // The dot product over the squared length is the brightness that brings the
                    // colour closest to the pixel. For colour (0.8, 0.4, 0.2) and pixel (0.4, 0.2,
                    // 0.1) it is 0.42 / 0.84 = 0.5, and the difference is zero, so the pixel
                    // counts. The lower clamp keeps black pixels from matching every colour at
                    // brightness zero, and the 1e-4 floor avoids dividing by zero for a black
                    // colour.
                    float light = Math.Clamp(Vector3.Dot(p, c) / MathF.Max(c.LengthSquared(), 1e-4f), 0.45f, 1.3f);
                    var d = Vector3.Abs(p - c * light);
                    if (MathF.Max(d.X, MathF.Max(d.Y, d.Z)) < Tolerance)
                    {
                        count++;
                        // A pixel near two of the colours counts once.
                        break;
                    }
                }
            }
        }
        return count;
    }

    private static int DistinctColours(PngImage image)
    {
        var seen = new HashSet<int>();
        // Red, green and blue are packed into one int as the set's key; alpha is left out.
        for (int i = 0; i < image.Rgba.Length; i += 4)
            seen.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
        return seen.Count;
    }
}
