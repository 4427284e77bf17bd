namespace Vortigo.Progression;

/// <summary>One ball skin of the skin list (fields in declaration order).</summary>
public sealed class Skin
{
    /// <summary>"Flat01" for the default skin, "Bonus" for login-bonus and event balls, else the theme's name.</summary>
    public string themeName = "";
    /// <summary>Ball kind: "ballpanda", "balllion", "ballhedgehog", "ballbee" or "ballelephant".</summary>
    public string name = "";
    /// <summary>Identifier of the skin and path of its ball template below "Prefabs/Character/".</summary>
    public string skinFile = "";
    public bool unlocked;
    public bool buyed;
    /// <summary>A login-bonus or event ball.</summary>
    public bool isBonus;
    /// <summary>The ball's own effect template below "Prefabs/Effect/"; empty for none.</summary>
    public string effectPrefab = "";
    public int effectType;
    /// <summary>For a bonus ball without an effect of its own: whether it gets the default trail.</summary>
    public bool useDefaultTrailEffect = true;
    public int increaseForce;
    public int increaseResistance;
    /// <summary>Coin income added, in percent points.</summary>
    public int increaseCoins;
    /// <summary>Effect template below "Prefabs/Effect/" shown on the stage while the skin is selected; none for no effect.</summary>
    public string? stageEffectPrefab;

    public override string ToString() => skinFile;
}
