using System.Globalization;

namespace Kestor.Autoplay;

/// <summary>How one headless play of a level ended, as the result line prints it.</summary>
/// <param name="File">The level file's name.</param>
/// <param name="Pad">The landing pad the top character scored on, when the level has one.</param>
/// <param name="Crowd">Characters in the crowd when the last set piece took it over (the finish, for a win).</param>
/// <param name="Z">Where the crowd stood when the play ended.</param>
/// <param name="Seconds">Game seconds from the level coming into play to its end.</param>
public sealed record PlayResult(string File, bool Won, int Score, int? Pad, int Crowd, float Z, float Seconds)
{
    /// <summary>The result line: the file, then how it ended.</summary>
    public string Line => $"{File}: {Outcome}";

    public string Outcome => Won
        ? string.Create(CultureInfo.InvariantCulture, $"won, score {Score}, pad {PadText}, crowd {Crowd}, {Seconds:0.0} s")
        : string.Create(CultureInfo.InvariantCulture, $"lost at z {Z:0.0}, {Seconds:0.0} s");

    private string PadText => Pad?.ToString(CultureInfo.InvariantCulture) ?? "none";
}
