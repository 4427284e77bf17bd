namespace Vortigo.Progression;

// Records of "Data/loginBonus" and "Data/eventBalls". Field names are the JSON keys.

public class LoginBonusModel
{
    public List<LoginBonusItem> bonus = new();
}

/// <summary>A login-bonus day's gift; event balls are carried in the same record.</summary>
public class LoginBonusItem
{
    /// <summary>The largest force, resistance or coin bonus a data file may give a skin.</summary>
    public const int MaxSkinBonus = 100;

    /// <summary>1 = ball skin, 2 = stage theme.</summary>
    public int type;
    /// <summary>Identifier; for a theme bonus, the theme's name.</summary>
    public string id = "";
    /// <summary>For a ball bonus, the skin file.</summary>
    public string prefab = "";
    public string prefabEffect = "";
    public string prefabStageEffect = "";
    public int effectScriptType;
    public int defaultTrailEffectEnabled;
    public int unlockDay;
    public bool unlocked;
    // A skin's bonus is a small nudge; a wild number in the data must not fling the ball off the stage.
    [QvCore.JsonRange(0, MaxSkinBonus)] public int force;
    [QvCore.JsonRange(0, MaxSkinBonus)] public int resistance;
    [QvCore.JsonRange(0, MaxSkinBonus)] public int coins;
    public string translationTitle = "";
    public string translationMessage = "";
}

public class EventBallsModel
{
    public List<EventBallsItemModel> eventData = new();
}

public class EventBallsItemModel
{
    public string id = "";
    public string prefab = "";
    public string prefabEffect = "";
    public string translationTitle = "";
    public string translationMessage = "";
    public int effectScriptType;
    public int defaultTrailEffectEnabled;
    public int startDateDay;
    public int startDateMonth;
    public int endDateDay;
    public int endDateMonth;
    public string stageEffectPrefab = "";
    [QvCore.JsonRange(0, LoginBonusItem.MaxSkinBonus)] public int force;
    [QvCore.JsonRange(0, LoginBonusItem.MaxSkinBonus)] public int resistance;
    [QvCore.JsonRange(0, LoginBonusItem.MaxSkinBonus)] public int coins;
}
