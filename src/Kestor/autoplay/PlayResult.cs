using System.Globalization;

namespace Kestor.Autoplay;

/// <summary>How one headless play of a level ended, as the result line prints it.</summary>
/// <param name="File">The level file's name.</param>
/// <param name="Pad">The landing pad the top character scored on, when the level has one.</param>
/// <param name="Crowd">Characters in the crowd when the last set piece took it over (the finish, for a win).</param>
/// <param name="Z">Where the crowd stood when the play ended.</param>
/// <param name="Seconds">Game seconds from the level coming into play to its end.</param>
/// <param name="Lost">Crowd members lost on the way (not those a set piece used up).</param>
/// <param name="ClosestCall">Smallest gap between a crowd member and a deadly part, when the level has one.</param>
public sealed record PlayResult(string File, bool Won, int Score, int? Pad, int Crowd, float Z, float Seconds, int Lost, float? ClosestCall)
{
    /// <summary>The result line: the file, then how it ended.</summary>
    public string Line => $"{File}: {Outcome}";

    public string Outcome => Won
        ? string.Create(CultureInfo.InvariantCulture, $"won, score {Score}, pad {PadText}, crowd {Crowd}, {Seconds:0.0} s")
        : string.Create(CultureInfo.InvariantCulture, $"lost at z {Z:0.0}, {Seconds:0.0} s");

    /// <summary>The report's columns beside the outcome: characters lost and the closest call.</summary>
    public string Report => ClosestCall is { } closest
        ? string.Create(CultureInfo.InvariantCulture, $"lost {Lost}, closest call {closest:0.00}")
        : string.Create(CultureInfo.InvariantCulture, $"lost {Lost}, closest call none");

    private string PadText => Pad?.ToString(CultureInfo.InvariantCulture) ?? "none";
}
