using Vortigo.Engine.Scene;

namespace Vortigo.Gameplay;

// Records of "Data/stages" and "Data/stageTypes". Field names are the JSON keys.

public class GameModel
{
    public List<StageModel> stages = new();
}

public class StageModel
{
    public string id = "";
    public string size = "";
    public string type = "";
    public StageEnemyModel enemy = new();
    public List<WavesModel> waves = new();
}

public class StageEnemyModel
{
    public float speed = 1f;
}

public class WavesModel
{
    public List<WavesEnemiesModel> enemies = new();
}

public class WavesEnemiesModel
{
    public string id = "";
    /// <summary>Distance from the stage centre as a fraction of its radius; negative: random.</summary>
    public float radius = -1f;
    /// <summary>Direction from the stage centre in degrees; negative: random.</summary>
    public int angle = -1;
    /// <summary>Seconds before this enemy is created; zero or negative: the default spacing.</summary>
    public float time = -1f;
}

public class StageTypesModel
{
    public List<StageTypeModel> stages = new();
}

public class StageTypeModel
{
    public string type = "";
    public float size = 1f;
}

/// <summary>One stage of the sequence present in the scene: its platform and its decoration.</summary>
public sealed class StagesInScene
{
    public int stageNumber;
    public Node? stagePlatform;
    public Node? stageBackground;
    /// <summary>Placed once; a placed pair never moves again.</summary>
    public bool isDrawed;
    public float usedAngle;
    public bool isLeft = true;
}
