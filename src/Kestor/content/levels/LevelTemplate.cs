using Kestor.Platform;

namespace Kestor.Content.Levels;

/// <summary>
/// Something a level file may place by name: the fields the file may set on it and the code that
/// builds one with those values.
/// </summary>
public sealed class LevelTemplate
{
    private readonly Action<SceneObject, TemplateValues> build;

    public LevelTemplate(string name, IReadOnlyList<TemplateField> fields, Action<SceneObject, TemplateValues> build)
    {
        Name = name;
        Fields = fields;
        this.build = build;
    }

    public string Name { get; }

    public IReadOnlyList<TemplateField> Fields { get; }

    /// <summary>An existing spawn template, placed as it is, with <paramref name="configure"/> applying the file's values to each copy.</summary>
    public static LevelTemplate FromSpawn(SpawnTemplate spawn, IReadOnlyList<TemplateField> fields,
        Action<SceneObject, TemplateValues>? configure = null) =>
        new(spawn.Name, fields, (root, values) =>
        {
            spawn.Build(root);
            configure?.Invoke(root, values);
        });

    public TemplateField? FindField(string name)
    {
        foreach (var field in Fields)
        {
            if (field.Name == name)
                return field;
        }
        return null;
    }

    /// <summary>A spawn template that builds this template with the given values.</summary>
    public SpawnTemplate Spawn(TemplateValues values) => new(Name, root => build(root, values));
}
