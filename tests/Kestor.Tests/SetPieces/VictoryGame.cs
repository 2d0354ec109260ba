using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.SetPieces;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.SetPieces;
using Kestor.Tests.Support;

namespace Kestor.Tests.SetPieces;

/// <summary>
/// A headless game with the real main scene and level scenes built from one level: a short road that ends at an
/// edge, a starting crowd just before the end bounce's take-over, and the end bounce itself. The save file is
/// read and written, so a victory's progress can be checked. It is run up to the moment the first level is in
/// progress; <see cref="Run"/> puts a finger down.
/// </summary>
internal sealed class VictoryGame : IDisposable
{
    public const float CrowdStartZ = 22f;
    public const float StartZ = 30f;
    public const float EdgeZ = 60f;

    public VictoryGame(int startingCharacters, int levelScenes = 1, Func<TemplateValues, TemplateValues>? endFields = null,
        params PlacedObject[] placed)
    {
        Character = CharacterTemplate.Create();
        var end = new TemplateValues().With(EndBounceTemplate.StartZ, StartZ).With(EndBounceTemplate.EdgeZ, EdgeZ);
        var objects = new List<PlacedObject>
        {
            new(RoadTemplate.Template, new Vector3(0f, 0f, 0f), default, new TemplateValues().With(RoadTemplate.Length, EdgeZ)),
            new(EndBounceTemplate.Template, Vector3.Zero, default, endFields?.Invoke(end) ?? end),
        };
        objects.AddRange(placed);
        var level = new LevelFile("victory.json",
            new TemplateValues().With(LevelSettings.StartingCharacters, startingCharacters).With(LevelSettings.StartZPosition, CrowdStartZ),
            objects);
        var build = new List<SceneDefinition>
        {
            new("Boot", _ => { }),
            new("Main", scene => MainSceneBuilder.Build(scene, Character)),
        };
        for (int i = 0; i < levelScenes; i++)
            build.Add(new SceneDefinition($"Level {GameBuild.FirstLevelScene + i}", scene => LevelSceneBuilder.Build(scene, level)));
        World = new TestWorld([.. build]);
        World.StartFirstLevel();
    }

    public TestWorld World { get; }

    public SpawnTemplate Character { get; }

    public Engine Engine => World.Engine;

    public LevelControl Level => RevisedGameControl.CurrentLevel!;

    public SetPieceEndBounce End => Engine.FindObjectOfType<SetPieceEndBounce>()!;

    public string SavePath => Path.Combine(World.DataPath, SaveManager.FileName);

    public int? SavedLevel => File.Exists(SavePath) ? SaveFileFormat.Read(new MemoryStream(File.ReadAllBytes(SavePath)))?.highestLevel : null;

    public List<AnalyticsEvent.Progression> Progressions => [.. World.Analytics.Events.OfType<AnalyticsEvent.Progression>()];

    public AnalyticsEvent.Progression? Completed => Progressions.Find(p => p.Status == ProgressionStatus.Complete);

    /// <summary>Holds a finger down in the middle of the screen: the crowd runs straight on.</summary>
    public void Run() => World.Press(270f, 480f);

    public bool FramesUntil(Func<bool> condition, int maxFrames) => World.Host.FramesUntil(condition, maxFrames);

    /// <summary>Runs the crowd up to the take-over.</summary>
    public List<RevisedCharacter> RunToTakeOver()
    {
        var level = Level;
        Run();
        Assert.True(FramesUntil(() => level.setPieceTakeOver, 60 * 10), $"the end bounce never took over; the crowd is at z {level.zPosition}");
        return level.AllCharactersList();
    }

    /// <summary>Runs on until the level is won; false if it was not within the limit.</summary>
    public bool UntilWon(int maxFrames = 60 * 40) => FramesUntil(() => Completed is not null, maxFrames);

    /// <summary>Nothing went wrong: no error reached the log.</summary>
    public void AssertNoErrors() => World.AssertNoErrors();

    public void Dispose() => World.Dispose();
}
