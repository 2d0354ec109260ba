namespace Kestor.Platform;

/// <summary>
/// An animation controller: named integer and float parameters that the figure's pose reads.
/// While it is disabled nothing poses the figure.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> integers = [];
    private readonly Dictionary<string, float> floats = [];

    public void SetInteger(string name, int value) => integers[name] = value;

    public int GetInteger(string name) => integers.TryGetValue(name, out int v) ? v : 0;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;
}
