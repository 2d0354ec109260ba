namespace Kestor.Platform.Animation;

/// <summary>
/// An animation controller: named integer and float parameters that the figure's pose reads.
/// A parameter can be reached by its name or by the id <see cref="StringToHash"/> gives for it,
/// which spares hashing the name on every frame. While it is disabled nothing poses the figure.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, int> integers = [];
    private readonly Dictionary<int, float> floats = [];

    /// <summary>The id of a parameter name: the same for the same name, in every run.</summary>
    public static int StringToHash(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
            hash = (hash ^ c) * 16777619;
        return (int)hash;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetInteger(int id, int value) => integers[id] = value;

    public int GetInteger(int id) => integers.TryGetValue(id, out int v) ? v : 0;

    public void SetFloat(int id, float value) => floats[id] = value;

    public float GetFloat(int id) => floats.TryGetValue(id, out float v) ? v : 0f;
}
