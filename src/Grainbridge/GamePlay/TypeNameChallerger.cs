namespace Grainbridge;

/// <summary>What a challenge stage counts. Colour kind k stands for palette index k − 2.</summary>
public enum TypeNameChallerger
{
    LINES = 0,
    POINTS = 1,
    GREEN = 2,
    BLUE = 3,
    PURPLE = 4,
    YELLOW = 5,
    RED = 6,
    PINK = 7,
}
