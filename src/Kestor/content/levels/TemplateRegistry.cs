using Kestor.Platform;

namespace Kestor.Content.Levels;

/// <summary>What level files may name: the templates they place and the character templates a level may bring.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, LevelTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpawnTemplate> characters = new(StringComparer.Ordinal);

    public IEnumerable<string> TemplateNames => templates.Keys.Order(StringComparer.Ordinal);

    public IEnumerable<string> CharacterNames => characters.Keys.Order(StringComparer.Ordinal);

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

    public LevelTemplate? Find(string name) => templates.GetValueOrDefault(name);

    public SpawnTemplate? FindCharacter(string name) => characters.GetValueOrDefault(name);
}
