using QvCore;
using Vortigo.Engine.Scene;

namespace Vortigo.Gameplay;

// Records of "Data/stages" and "Data/stageTypes". Field names are the JSON keys. The ranges are what play
// stays sound within: a value outside is brought inside when the file is read.

public class GameModel
{
    public List<StageModel> stages = new();
}

public class StageModel
{
    public string id = "";
    /// <summary>A stage type's name; a stage that names none is a medium one.</summary>
    public string size = "M";
    public string type = "";
    public StageEnemyModel enemy = new();
    [JsonMaxCount(MaxWaves)] public List<WavesModel> waves = new();

    public const int MaxWaves = 50;
}

public class StageEnemyModel
{
    [JsonRange(0, 10)] public float speed = 1f;
}

public class WavesModel
{
    [JsonMaxCount(MaxEnemies)] public List<WavesEnemiesModel> enemies = new();

    public const int MaxEnemies = 64;
}

public class WavesEnemiesModel
{
    public string id = "";
    /// <summary>Distance from the stage centre as a fraction of its radius; negative: random.</summary>
    [JsonRange(-1, 1)] public float radius = -1f;
    /// <summary>Direction from the stage centre in degrees; negative: random.</summary>
    public int angle = -1;
    /// <summary>Seconds before this enemy is created; zero or negative: the default spacing.</summary>
    [JsonRange(-1, 60)] public float time = -1f;
}

public class StageTypesModel
{
    public List<StageTypeModel> stages = new();

    /// <summary>The three sizes the stage data names, at the sizes the game ships with.</summary>
    public static readonly (string type, float size)[] DefaultTypes = [("S", 0.62f), ("M", 0.74f), ("L", 0.86f)];

    /// <summary>
    /// "Data/stageTypes" as its readers need it: a size the data lacks (a damaged or unreadable file) keeps its
    /// shipped value, so every stage still has its size and every bonus stage its coins.
    /// </summary>
    public static StageTypesModel Read(Vortigo.Engine.GameEngine engine)
    {
        QvCore.JsonUtils<StageTypesModel>.LoadFromResource(engine, StageController.StageTypesResource, out var model);
        model ??= new StageTypesModel();
        foreach (var (type, size) in DefaultTypes)
            if (!model.stages.Exists(t => t.type == type)) model.stages.Add(new StageTypeModel { type = type, size = size });
        return model;
    }
}

public class StageTypeModel
{
    public string type = "";
    /// <summary>Scale of the stage platform; a bonus stage's coin rings grow with its square.</summary>
    [JsonRange(MinSize, MaxSize)] public float size = 1f;

    public const float MinSize = 0.25f, MaxSize = 2f;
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
