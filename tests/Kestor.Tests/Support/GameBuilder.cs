using System.Numerics;
using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.SetPieces;
using Kestor.Content.Themes;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.Tests.Content;

namespace Kestor.Tests.Support;

/// <summary>
/// Builds a headless game for a test. By default: an empty boot scene, the real main scene and one level scene
/// with a road from just behind the start and three starting characters (a bare level has none). The options change what the level
/// scenes hold, what the data folder holds before the main scene loads, and how far the game is run:
/// <see cref="Play"/> runs it until the first level is in progress, <see cref="AtMainScene"/> only loads the main
/// scene, and <see cref="CrowdOnly"/> builds no scenes at all but a bare level for crowd tests.
/// </summary>
public sealed class GameBuilder
{
    public const int FirstLevel = GameBuild.FirstLevelScene;

    /// <summary>Length of the long road from just behind the start.</summary>
    public const float LongRoadLength = 400f;

    /// <summary>Where the crowd starts on the road to the edge, just before the end bounce's take-over at <see cref="EndStartZ"/>.</summary>
    public const float CrowdStartZ = 22f;

    public const float EndStartZ = 30f;

    /// <summary>Where the road to the edge ends.</summary>
    public const float EdgeZ = 60f;

    /// <summary>Physics layer of the bare level's obstacles.</summary>
    public const int ObstacleLayerNo = 9;

    /// <summary>Half the length of the bare level's road, ahead of and behind the start.</summary>
    public const float RoadHalfLength = 500f;

    private readonly List<PlacedObject> placed = [];
    private int? startingCharacters;
    private float? startZ;
    private PlacedObject? road;
    private PlacedObject? endBounce;
    private string[]? levelTexts;
    private int levelScenes = 1;
    private bool emptyLevels;
    private int[] refused = [];
    private byte[]? save;
    private Func<DataFolder, IDataFolder>? folder;
    private int? testRun;
    private bool bareRoad;
    private Action<LevelControl>? configureLevel;

    public GameBuilder Starting(int characters)
    {
        startingCharacters = characters;
        return this;
    }

    public GameBuilder StartingAt(float z)
    {
        startZ = z;
        return this;
    }

    /// <summary>A road of <see cref="LongRoadLength"/> from just behind the start.</summary>
    public GameBuilder LongRoad()
    {
        road = new(RoadTemplate.Template, new Vector3(0f, 0f, -20f), default, new TemplateValues().With(RoadTemplate.Length, LongRoadLength));
        return this;
    }

    /// <summary>
    /// A short road that ends at an edge at <see cref="EdgeZ"/>, the end bounce, and the crowd starting at
    /// <see cref="CrowdStartZ"/>; <paramref name="endFields"/> changes the end bounce's authored fields.
    /// </summary>
    public GameBuilder ToTheEdge(Func<TemplateValues, TemplateValues>? endFields = null)
    {
        var end = new TemplateValues().With(EndBounceTemplate.StartZ, EndStartZ).With(EndBounceTemplate.EdgeZ, EdgeZ);
        road = new(RoadTemplate.Template, Vector3.Zero, default, new TemplateValues().With(RoadTemplate.Length, EdgeZ));
        endBounce = new(EndBounceTemplate.Template, Vector3.Zero, default, endFields?.Invoke(end) ?? end);
        startZ = CrowdStartZ;
        return this;
    }

    /// <summary>Objects the level file places besides the road.</summary>
    public GameBuilder Placing(params PlacedObject[] objects)
    {
        placed.AddRange(objects);
        return this;
    }

    /// <summary>Level scenes read from level-file text, one each, in the shipped colour profiles.</summary>
    public GameBuilder FromText(string level, params string[] laterLevels)
    {
        levelTexts = [level, .. laterLevels];
        return this;
    }

    /// <summary>How many level scenes the build holds, from <see cref="FirstLevel"/> up, each the same level.</summary>
    public GameBuilder LevelScenes(int count)
    {
        levelScenes = count;
        return this;
    }

    /// <summary>Level scenes that hold no level, only an object naming their build index: for tests of the loader alone.</summary>
    public GameBuilder EmptyLevels()
    {
        emptyLevels = true;
        return this;
    }

    /// <summary>Level scenes that keep their place in the build but were refused and hold nothing.</summary>
    public GameBuilder Refusing(params int[] scenes)
    {
        refused = scenes;
        return this;
    }

    /// <summary>A save file laid down before the main scene loads.</summary>
    public GameBuilder WithSave(byte[] bytes)
    {
        save = bytes;
        return this;
    }

    /// <summary>Something standing in front of the data folder, as a folder that refuses one file does.</summary>
    public GameBuilder WithDataFolder(Func<DataFolder, IDataFolder> wrap)
    {
        folder = wrap;
        return this;
    }

    /// <summary>A test run from a level scene: the save file is neither read nor written.</summary>
    public GameBuilder TestRun(int scene = FirstLevel)
    {
        testRun = scene;
        return this;
    }

    /// <summary>For <see cref="CrowdOnly"/>: a static box on the obstacle layer whose top is the floor of rank 0.</summary>
    public GameBuilder BareRoad(bool withRoad = true)
    {
        bareRoad = withRoad;
        return this;
    }

    /// <summary>For <see cref="CrowdOnly"/>: level fields set before the level starts.</summary>
    public GameBuilder Configure(Action<LevelControl>? configure)
    {
        configureLevel = configure;
        return this;
    }

    /// <summary>Loads the main scene and runs until the first level is in progress.</summary>
    public HeadlessGame Play()
    {
        var game = Build();
        game.World.StartFirstLevel();
        return game;
    }

    /// <summary>Loads the main scene and runs its first frame; the loader takes it on from there.</summary>
    public HeadlessGame AtMainScene()
    {
        var game = Build();
        game.Engine.Scenes.LoadSingleAsync(GameBuild.MainScene);
        game.World.Frame();
        return game;
    }

    /// <summary>
    /// A bare level for crowd tests: a game controller holding the crowd's settings with this level preset (the
    /// testing path), a camera rig and the level controller, started by one frame and then put in progress
    /// directly (there is no overlay to run the level start's messages).
    /// </summary>
    public HeadlessGame CrowdOnly()
    {
        var world = new TestWorld();
        var game = new HeadlessGame(world, CharacterTemplate.Create(), null);

        var levelObject = world.Create("Level");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<LevelControl>();
        level.startingCharacters = startingCharacters ?? 0;
        configureLevel?.Invoke(level);

        var controlObject = world.Create("GameControl");
        controlObject.SetActive(false);
        var control = controlObject.AddComponent<RevisedGameControl>();
        control.defaultCharacterPrefab = game.Character;
        control.obstacleLayer = LayerBits.Of(ObstacleLayerNo);
        control.thisLevel = level;
        controlObject.SetActive(true);

        world.Create("Camera Rig").AddComponent<CameraScript>();

        if (bareRoad)
            game.Road = game.AddObstacle("Road", new Vector3(0f, -0.5f, 0f), new Vector3(2f * RevisedGameControl.RoadWidth, 1f, 2f * RoadHalfLength));

        levelObject.SetActive(true);
        RevisedGameControl.LevelInProgress = false;
        world.Frame();
        RevisedGameControl.LevelInProgress = true;
        return game;
    }

    private HeadlessGame Build()
    {
        var character = CharacterTemplate.Create();
        ThemeLibrary? themes = levelTexts is null ? null : ThemeLibrary.Load(RepoPaths.Themes, new RecordingLog());
        var registry = themes is null ? LevelTemplates.Create(character) : GameBuild.Registry(character, themes);
        var build = new List<SceneDefinition>
        {
            new("Boot", _ => { }),
            new("Main", scene => MainSceneBuilder.Build(scene, character, testRun, themes?.Default)),
        };
        var levels = levelTexts is null ? Enumerable.Repeat(LevelFile(), levelScenes).ToList() : [.. levelTexts.Select(text => Parse(text, registry))];
        for (int i = 0; i < levels.Count; i++)
        {
            int index = FirstLevel + i;
            var level = levels[i];
            build.Add(refused.Contains(index) ? new SceneDefinition($"Level {index}", _ => { }, Refused: true)
                : emptyLevels ? new SceneDefinition($"Level {index}", scene => scene.CreateObject($"Content of {scene.BuildIndex}"))
                : new SceneDefinition($"Level {index}", scene => LevelSceneBuilder.Build(scene, level)));
        }
        var world = new TestWorld(folder, [.. build]);
        if (save is not null)
            File.WriteAllBytes(Path.Combine(world.DataPath, SaveManager.FileName), save);
        return new HeadlessGame(world, character, themes);
    }

    private LevelFile LevelFile()
    {
        var settings = new TemplateValues().With(LevelSettings.StartingCharacters, startingCharacters ?? 3);
        if (startZ is { } z)
            settings = settings.With(LevelSettings.StartZPosition, z);
        var objects = new List<PlacedObject> { road ?? new(RoadTemplate.Template, new Vector3(0f, 0f, -20f), default, new TemplateValues()) };
        if (endBounce is { } end)
            objects.Add(end);
        objects.AddRange(placed);
        return new LevelFile("test.json", settings, objects);
    }

    private static LevelFile Parse(string text, TemplateRegistry registry)
    {
        var result = LevelFileLoader.Parse("test.json", System.Text.Encoding.UTF8.GetBytes(text), registry);
        Assert.Empty(result.Errors);
        return result.Level!;
    }
}
