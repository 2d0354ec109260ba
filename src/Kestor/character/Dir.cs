namespace Kestor.Character;

/// <summary>Direction of a neighbour link.</summary>
public enum Dir
{
    left = 0,
    right = 1,
    up = 2,
    down = 3,
}
