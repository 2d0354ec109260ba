using System.Numerics;
using Kestor.Autoplay;
using Kestor.Platform;
using Kestor.Tests.Content;
using Kestor.Tests.Support;

namespace Kestor.Tests.Autoplay;

/// <summary>A short road written as a level file, played headless by the bot or by a scripted finger.</summary>
internal sealed class BotCourse : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TestServices services = new();

    /// <param name="objects">Level objects after the road, as they stand in a level file; an end bounce closes the road.</param>
    public BotCourse(string objects, int startingCharacters = 10, float roadLength = 200f)
    {
        Path = folder.Write("course.json", $$"""
            {
              "level": { "startingCharacters": {{startingCharacters}} },
              "objects": [
                { "template": "Road", "position": [0, 0, -20], "fields": { "length": {{roadLength}} } },
                {{objects}},
                { "template": "End Bounce", "position": [0, 0, 0], "fields": { "startZ": {{roadLength - 45f}}, "edgeZ": {{roadLength - 20f}} } }
              ]
            }
            """);
    }

    public string Path { get; }

    /// <summary>Plays for some seconds; the crowd that is left and how far it got.</summary>
    public (int crowd, float z, bool waited) Play(Finger finger, float seconds, int seed = 1)
    {
        using var play = new LevelPlaythrough(Path, services.Services, seed);
        var bot = new AutoplayBot(play.Engine);
        bool waited = false;
        void BeforeFrame()
        {
            if (finger == Finger.Bot)
            {
                bot.Think();
                waited |= bot.Waiting;
            }
            else if (finger == Finger.StraightOn)
            {
                play.Engine.Pointer.Feed(true, new Vector2(270f, 480f));
            }
        }
        var result = play.Play(BeforeFrame, seconds);
        return (play.Level?.CountCollectedCharacters() ?? 0, result.Z, waited);
    }

    public void Dispose()
    {
        services.Dispose();
        folder.Dispose();
    }

    public enum Finger
    {
        Bot,
        StraightOn,
        Nobody,
    }
}
