using Kestor.Flow;
using Kestor.Platform.Services;

namespace Kestor.Character;

/// <summary>
/// The bound on one walk along neighbour links or through a row. A sound row or column never holds a character
/// twice, so a walk that uses its bound up is taken for a corrupt, circular chain: it logs its warning and stops
/// with what it has, and the frame goes on. The authored bound is widened by the number of characters in the
/// crowd, so a sound walk of a crowd of any size never reaches it.
/// </summary>
internal struct BoundedWalk
{
    /// <summary>Links a walk to a row's end follows at most, beyond the crowd's size.</summary>
    public const int RowEnd = 51;

    /// <summary>Characters a walk along a row takes in at most, beyond the crowd's size.</summary>
    public const int Row = 200;

    /// <summary>Characters above a base a walk up a column takes in at most, beyond the crowd's size.</summary>
    public const int Column = 200;

    /// <summary>Characters of one row one relationship or movement step visits at most, beyond the crowd's size.</summary>
    public const int RowVisit = 50;

    /// <summary>What most walks log when they reach their bound.</summary>
    public const string Warning = " Infinite Loop detected";

    private readonly ILog log;
    private readonly int bound;
    private readonly string warning;
    private int steps;

    public BoundedWalk(ILog log, int bound, string warning)
    {
        this.log = log;
        this.bound = bound;
        this.warning = warning;
    }

    /// <summary>A walk bounded by <paramref name="authoredBound"/> widened by the running level's crowd as it is now.</summary>
    public static BoundedWalk ForCrowd(ILog log, int authoredBound, string warning) =>
        new(log, authoredBound + (RevisedGameControl.CurrentLevel?.FiledCharacters ?? 0), warning);

    /// <summary>
    /// Asked before each step: whether the walk may take it. A walk that has taken its bound of steps
    /// warns and stops, so a chain exactly as long as the bound is walked without a warning.
    /// </summary>
    public bool BeforeStep()
    {
        if (steps == bound)
        {
            log.Warning(warning);
            return false;
        }
        steps++;
        return true;
    }

    /// <summary>
    /// Asked after each step: whether the walk may go on. The step that reaches the bound warns and ends
    /// the walk, whether or not the chain goes on beyond it.
    /// </summary>
    public bool AfterStep()
    {
        steps++;
        if (steps < bound)
            return true;
        log.Warning(warning);
        return false;
    }
}
