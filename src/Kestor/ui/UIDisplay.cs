namespace Kestor.UI;

/// <summary>The messages of the overlay.</summary>
public enum UIDisplay
{
    NewLevel = 0,
    Fail = 1,
    Victory = 2,
}
