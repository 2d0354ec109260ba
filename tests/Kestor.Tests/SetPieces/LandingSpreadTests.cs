using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.SetPieces;
using Kestor.Content.Themes;
using Kestor.Platform.Services;
using Kestor.Tests.Content;
using Kestor.Tests.Support;

namespace Kestor.Tests.SetPieces;

/// <summary>
/// Each shipped level's end bounce, played with crowds of different sizes: the pad reached says how many
/// characters the player brought, from an early pad for half the level's crowd to the far end for all of it.
/// </summary>
public sealed class LandingSpreadTests
{
    private static readonly TemplateRegistry Registry =
        GameBuild.Registry(CharacterTemplate.Create(), GameBuild.LoadThemes(ThemeLibrary.FolderBeside(RepoPaths.Levels), new RecordingLog()));

    /// <summary>The end bounce's fields that decide how far the scorer flies.</summary>
    private static readonly TemplateField<float>[] FlightFields =
    [
        EndBounceTemplate.JumpAngle, EndBounceTemplate.JumpSpeed, EndBounceTemplate.ExpJumpModPerCharacter, EndBounceTemplate.BounceBase,
        EndBounceTemplate.BounceModPerCharacter, EndBounceTemplate.LandingPadHeightOffset, EndBounceTemplate.LandingPadTotalLength,
        EndBounceTemplate.LandingPadZSize, EndBounceTemplate.LandingPadMinOverlap,
    ];

    public static TheoryData<string> Levels => [.. Directory.GetFiles(RepoPaths.Levels, "*.json").Order(StringComparer.Ordinal).Select(path => Path.GetFileName(path))];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_bigger_crowd_lands_no_nearer_and_only_the_whole_crowd_reaches_the_far_end(string file)
    {
        var read = LevelFileLoader.Parse(file, File.ReadAllBytes(Path.Combine(RepoPaths.Levels, file)), Registry);
        Assert.Empty(read.Errors);
        var level = read.Level!;
        int whole = WholeCrowd(level);
        var end = level.Objects.Single(o => o.Template == EndBounceTemplate.Template).Values;

        int half = PadReached(whole / 2, end);
        int most = PadReached(whole * 4 / 5, end);
        int all = PadReached(whole, end);

        Assert.True(half <= most && most <= all, $"{file}: crowds of {whole / 2}, {whole * 4 / 5} and {whole} land on pads {half}, {most} and {all}");
        Assert.InRange(half, 2, 12);
        Assert.InRange(most, 13, 32);
        Assert.InRange(all, 30, 40);
    }

    /// <summary>Every character the level starts with or places on the road, less those its bridges keep.</summary>
    private static int WholeCrowd(LevelFile level) =>
        level.Settings.Get(LevelSettings.StartingCharacters)
        + level.Objects.Count(o => o.Template.Name == CharacterTemplate.TemplateName)
        - level.Objects.Where(o => o.Template == BridgeTemplate.Template).Sum(o => o.Values.Get(BridgeTemplate.BridgeLength));

    /// <summary>The number of the pad the scorer of a crowd of <paramref name="crowd"/> reaches with these end bounce fields.</summary>
    private static int PadReached(int crowd, TemplateValues authored)
    {
        using var game = new GameBuilder().Starting(crowd).ToTheEdge(values =>
        {
            foreach (var field in FlightFields)
                values.With(field, authored.Get(field));
            return values;
        }).Play();
        var top = game.RunToTakeOver()[^1];
        Assert.True(game.UntilWon(), $"a crowd of {crowd} never won; the scorer is at {top.rootRBPos}");
        var end = game.End;
        return (int)MathF.Floor((top.zPositionOnEndObstacle - end.edgeZ) / end.landingPadZSize);
    }
}
