namespace Vortigo;

public static partial class GeneralConstants
{
    /// <summary>Length of one physics step at full speed; the clock easing scales it with the time scale.</summary>
    public const float GameTimeEachFrame = 0.01666f;
    /// <summary>Time scale taken off (or given back) each frame while the game eases into or out of a pause.</summary>
    public const float EffectPauseAddEachFrame = 0.07f;

    /// <summary>Seconds the drag hint stays up before a touch may close it.</summary>
    public const float TutorialShowMinTime = 0.1f;
    /// <summary>The power-up tutorial may open on arrival at stages after this one.</summary>
    public const int TutorialShowPowerUpOverStage = 8;

    /// <summary>Seconds from drawing a level to creating its wave's enemies.</summary>
    public const float EnemyStartCreateTime = 0.5f;
    /// <summary>Seconds from a loss to the dead screen.</summary>
    public const float GameDeadShowUITime = 2f;
    /// <summary>Seconds from a loss until the camera stops following the falling ball.</summary>
    public const float GameDeadStopCameraTime = 0.3f;
    /// <summary>Seconds from the last wave's clear to the complete screen.</summary>
    public const float GameCompleteShowUITime = 1.5f;
    /// <summary>Seconds from the camera's arrival at a new stage to the ball standing on it.</summary>
    public const float GameShowCharacterInNewStageTime = 0.2f;
    /// <summary>Seconds from a loss with a life saver to the camera's journey back.</summary>
    public const float GameLifeSaveRespawnTime = 1.5f;
    /// <summary>Share of the lighting blend done per second of travel (the blend takes two seconds).</summary>
    public const float GameChangeStageIlluminationSpeed = 0.5f;

    /// <summary>Base coins of one step of the coin counter, before inflation and the skin's bonus.</summary>
    public const float GameCoinCounterBaseCoins = 0.5f;

    /// <summary>A free skin is granted on clearing every this many stages.</summary>
    public const int SkinOneFreeSkinEachStages = 4;
}
