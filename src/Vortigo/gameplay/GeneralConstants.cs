namespace Vortigo;

/// <summary>The game's general tunable numbers. Each subsystem keeps its share in a file of its own.</summary>
public static partial class GeneralConstants
{
    public const float GameLoadScreenMinTime = 1.5f;
    public const int GameFrameRate = 60;
}
