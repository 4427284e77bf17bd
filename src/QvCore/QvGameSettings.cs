namespace QvCore;

/// <summary>The player's sound, vibration and points settings, kept in "GameSettings.qvf" (members in file order).</summary>
[Serializable]
public sealed class QvGameSettings
{
    public bool musicEnabled = true;
    public bool sfxEnabled = true;
    /// <summary>0 to 1.</summary>
    public float musicVolume = 1f;
    /// <summary>0 to 1.</summary>
    public float sfxVolume = 1f;
    public bool vibrationEnabled = true;
    public int pointsLast;
    public int pointsRecord;
}
