using Kestor.Platform;
using Kestor.Presentation;

namespace Kestor.Content.Levels;

/// <summary>
/// What level files may name: the templates they place, the character templates a level may bring and the colour
/// profiles; and the rules a whole level must keep to be played (that it can end, say).
/// </summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, LevelTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpawnTemplate> characters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ColorProfile> profiles = new(StringComparer.Ordinal);
    private readonly List<Action<LevelFile, List<string>>> levelRules = [];

    public IEnumerable<string> TemplateNames => templates.Keys.Order(StringComparer.Ordinal);

    public IEnumerable<string> CharacterNames => characters.Keys.Order(StringComparer.Ordinal);

    public IEnumerable<string> ProfileNames => profiles.Keys.Order(StringComparer.Ordinal);

    public void Register(LevelTemplate template)
    {
        if (!templates.TryAdd(template.Name, template))
            throw new ArgumentException($"a template named \"{template.Name}\" is already registered", nameof(template));
    }

    /// <summary>Makes a character template available to the level's character template setting.</summary>
    public void RegisterCharacter(SpawnTemplate template)
    {
        if (!characters.TryAdd(template.Name, template))
            throw new ArgumentException($"a character template named \"{template.Name}\" is already registered", nameof(template));
    }

    /// <summary>A rule every playable level keeps; it adds a "file: field path: what is wrong" error for each breach.</summary>
    public void AddLevelRule(Action<LevelFile, List<string>> rule) => levelRules.Add(rule);

    /// <summary>The breaches of the level rules by a file that reads cleanly.</summary>
    public List<string> CheckLevel(LevelFile level)
    {
        var errors = new List<string>();
        foreach (var rule in levelRules)
            rule(level, errors);
        return errors;
    }

    /// <summary>Makes a colour profile available to level files by its name.</summary>
    public void RegisterProfile(ColorProfile profile)
    {
        if (!profiles.TryAdd(profile.name, profile))
            throw new ArgumentException($"a colour profile named \"{profile.name}\" is already registered", nameof(profile));
    }

    public ColorProfile? FindProfile(string name) => profiles.GetValueOrDefault(name);

    public LevelTemplate? Find(string name) => templates.GetValueOrDefault(name);

    public SpawnTemplate? FindCharacter(string name) => characters.GetValueOrDefault(name);
}
