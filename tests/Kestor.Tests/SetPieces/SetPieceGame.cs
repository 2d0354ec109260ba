using Kestor.Character;
using Kestor.Content;
using Kestor.Content.Levels;
using Kestor.Content.Themes;
using Kestor.Flow;
using Kestor.Level;
using Kestor.Platform;
using Kestor.Platform.Services;
using Kestor.Presentation;
using Kestor.Tests.Content;
using Kestor.Tests.Support;

namespace Kestor.Tests.SetPieces;

/// <summary>
/// A headless game of the real main scene, in the shipped colour profiles, and level scenes read from
/// level-file text, run up to the moment the first level is in progress. <see cref="Run"/> holds a finger down.
/// </summary>
internal sealed class SetPieceGame : IDisposable
{
    public const int LevelScene = 2;

    public SetPieceGame(string levelJson, params string[] laterLevels)
    {
        var log = new RecordingLog();
        Themes = ThemeLibrary.Load(RepoPaths.Themes, log);
        Character = CharacterTemplate.Create();
        Registry = GameBuild.Registry(Character, Themes);
        var build = new List<SceneDefinition>
        {
            new("Boot", _ => { }),
            new("Main", scene => MainSceneBuilder.Build(scene, Character, LevelScene, Themes.Default)),
        };
        foreach (string json in (string[])[levelJson, .. laterLevels])
        {
            var result = LevelFileLoader.Parse("setpiece.json", System.Text.Encoding.UTF8.GetBytes(json), Registry);
            Assert.Empty(result.Errors);
            var level = result.Level!;
            build.Add(new SceneDefinition("Level", scene => LevelSceneBuilder.Build(scene, level)));
        }
        World = new TestWorld([.. build]);
        World.StartFirstLevel();
    }

    public TestWorld World { get; }

    public ThemeLibrary Themes { get; }

    public SpawnTemplate Character { get; }

    public TemplateRegistry Registry { get; }

    public Engine Engine => World.Engine;

    public LevelControl Level => RevisedGameControl.CurrentLevel!;

    public ColorSwitcher Switcher => Engine.FindObjectOfType<ColorSwitcher>()!;

    /// <summary>Crowd members still in the crowd.</summary>
    public List<RevisedCharacter> Crowd => Level.AllCharactersList();

    public T Find<T>() where T : Component => Engine.FindObjectOfType<T>()!;

    /// <summary>Holds a finger down in the middle of the screen: the crowd runs straight on.</summary>
    public void Run() => World.Press(270f, 480f);

    public bool FramesUntil(Func<bool> condition, int maxFrames) => World.Host.FramesUntil(condition, maxFrames);

    /// <summary>Nothing went wrong: no error reached the log.</summary>
    public void AssertNoErrors() => World.AssertNoErrors();

    public void Dispose() => World.Dispose();
}
