using System.Text.Json;

namespace Kestor.Content.Levels;

/// <summary>A level-file value of type <typeparamref name="T"/> with the default that holds when the file leaves it out.</summary>
public sealed class TemplateField<T> : TemplateField
{
    /// <summary>Reads and checks one JSON value.</summary>
    public delegate bool Reader(JsonElement json, TemplateRegistry registry, out T value, out string error);

    private readonly Reader read;

    public TemplateField(string name, T defaultValue, bool required, Reader read)
        : base(name, required)
    {
        Default = defaultValue;
        this.read = read;
    }

    public T Default { get; }

    internal override bool TryRead(JsonElement json, TemplateRegistry registry, out object? value, out string error)
    {
        bool ok = read(json, registry, out var typed, out error);
        value = typed;
        return ok;
    }
}
