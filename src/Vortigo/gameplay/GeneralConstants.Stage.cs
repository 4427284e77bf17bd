namespace Vortigo;

public static partial class GeneralConstants
{
    public const int StageMaxShowStagesInScene = 2;
    /// <summary>Degrees to either side of straight ahead at which the next stage lies.</summary>
    public const float StageAngleBetween = 20f;
    /// <summary>Rim-to-rim gap between two stages, and after a bonus stage.</summary>
    public const float StageSpaceBetween = 4f;
    public const float StageSpaceAfterBonus = 50f;
    public const float SpecialBonusStageSpaceBetween = 22f;
    public const float StageMoveClearStageDownEachFrame = 1f;
    /// <summary>The data makes every fifth stage a coin bonus stage.</summary>
    public const int BonusStageEachStages = 5;
    /// <summary>Past the last stage record play repeats this many last records (a multiple of the bonus period).</summary>
    public const int StageRepeatBlockLength = 20;
    public const string StageTypeSpecialBonus = "S";
}
