using Kestor.Character;
using Kestor.Flow;
using Kestor.Platform;

namespace Kestor.Desktop.Window;

/// <summary>
/// The pictures of one level for a contact sheet, while the bot plays it in the window: its start, its busiest
/// moment (the most characters on screen) and one second after the score. Told after every frame what the game
/// shows, it says which pictures to take of that frame; the busiest is only known at the end, so the best so
/// far is kept until then.
/// </summary>
internal sealed class ContactSheet(string folder)
{
    /// <summary>Game seconds after the level comes into play before its start is taken: the blackout has lifted.</summary>
    public const float StartDelay = 0.5f;

    /// <summary>Game seconds after the score before the last picture: the score has risen and the scorer landed.</summary>
    public const float ScoreDelay = 1f;

    public enum Shot
    {
        Start,
        Busiest,
        Score,
    }

    private float inPlaySince = float.NaN;
    private float scoredAt = float.NaN;
    private bool started;
    private int busiest;

    public string Folder { get; } = folder;

    /// <summary>The level's scene name, once it is known: the pictures are named after it.</summary>
    public string? LevelName { get; private set; }

    /// <summary>True once the last picture has been asked for: the run may end.</summary>
    public bool Finished { get; private set; }

    /// <summary>True once the level has ended: the score is in.</summary>
    public bool Scored => !float.IsNaN(scoredAt);

    /// <summary>Characters on screen in the busiest frame so far.</summary>
    public int Busiest => busiest;

    /// <summary>The file a picture goes to, named after the level and the picture's size.</summary>
    public string PathOf(Shot shot, int width, int height) =>
        Path.Combine(Folder, $"{LevelName ?? "level"}-{width}x{height}-{shot.ToString().ToLowerInvariant()}.png");

    /// <summary>Which pictures to take of the frame just drawn.</summary>
    public IReadOnlyList<Shot> ShotsToTake(Engine engine)
    {
        if (Finished)
            return [];
        var level = RevisedGameControl.CurrentLevel;
        float now = engine.Time.Now;
        var shots = new List<Shot>();
        if (level is not null && RevisedGameControl.LevelInProgress)
        {
            LevelName ??= level.SceneObject.Scene.Name;
            if (float.IsNaN(inPlaySince))
                inPlaySince = now;
            if (!started && now - inPlaySince >= StartDelay)
            {
                started = true;
                shots.Add(Shot.Start);
            }
            int onScreen = CharactersOnScreen(engine);
            if (started && onScreen > busiest)
            {
                busiest = onScreen;
                shots.Add(Shot.Busiest);
            }
        }
        else if (started && float.IsNaN(scoredAt))
        {
            scoredAt = now;
        }
        if (!float.IsNaN(scoredAt) && now - scoredAt >= ScoreDelay)
        {
            shots.Add(Shot.Score);
            Finished = true;
        }
        return shots;
    }

    /// <summary>Characters, in the crowd or waiting, whose feet stand inside the picture in front of the camera.</summary>
    public static int CharactersOnScreen(Engine engine)
    {
        if (engine.MainCamera is not { } camera)
            return 0;
        int count = 0;
        foreach (var component in engine.Components)
        {
            if (component is not RevisedCharacter { LeftBehind: false } character || !character.IsActiveAndEnabled)
                continue;
            var v = camera.WorldToViewportPoint(character.Transform.Position);
            if (v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f)
                count++;
        }
        return count;
    }
}
