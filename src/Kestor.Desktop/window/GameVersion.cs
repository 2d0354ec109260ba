using System.Reflection;

namespace Kestor.Desktop.Window;

/// <summary>The game's version, from the build's one Version property (without the source revision the SDK adds after a '+').</summary>
internal static class GameVersion
{
    public static string Number { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "unknown";

    /// <summary>"Kestor 0.1.0": what --version prints and the pause menu shows.</summary>
    public static string Text => $"Kestor {Number}";
}
