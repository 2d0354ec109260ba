namespace Kestor.Content.Levels;

/// <summary>A level-file value that knows the authored field of <typeparamref name="TTarget"/> it sets.</summary>
public sealed class BoundTemplateField<TTarget, T>(TemplateField<T> field, Action<TTarget, T> set)
    : TemplateField<T>(field), ITemplateBinding<TTarget>
{
    public void Apply(TTarget target, TemplateValues values) => set(target, values.Get(this));

    public void ApplyGiven(TTarget target, TemplateValues values)
    {
        if (values.TryGet(this, out var value))
            set(target, value);
    }
}
