using Kestor.Platform;

namespace Kestor.Content.Levels;

/// <summary>
/// Something a level file may place by name: the fields the file may set on it and the code that
/// builds one with those values.
/// </summary>
public sealed class LevelTemplate
{
    private readonly Action<SceneObject, TemplateValues> build;

    /// <param name="check">What must hold between the fields' values: each problem as the field it names and what is wrong.</param>
    public LevelTemplate(string name, IReadOnlyList<TemplateField> fields, Action<SceneObject, TemplateValues> build,
        Func<TemplateValues, IEnumerable<(string field, string error)>>? check = null)
    {
        Name = name;
        Fields = fields;
        this.build = build;
        Check = check;
    }

    /// <summary>The check across the fields, if the template has one; the loader runs it on values that each fit.</summary>
    public Func<TemplateValues, IEnumerable<(string field, string error)>>? Check { get; }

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

    /// <summary>A spawn template that builds this template with the given values.</summary>
    public SpawnTemplate Spawn(TemplateValues values) => new(Name, root => build(root, values));
}
