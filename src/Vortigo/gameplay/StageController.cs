/*
 * Keeps a moving window of stages in the scene and tracks which stage and wave are played. Awake
 * loads the data and the saved stage number, InitControllers supplies the themes, and
 * FirstLoadStage builds the current stage and the one after it. NextWave counts waves and, after
 * the last, advances the stage number and calls LoadNextStage, which shifts the window by one.
 * Building does not position anything, so DrawStage has to follow both FirstLoadStage and
 * LoadNextStage. Three flags describe the trip to the special bonus stage and back, and the
 * lighting getters choose their answer from them.
 */
using System.Numerics;
using Vortigo.Engine.Platform;
using Vortigo.Engine.Scene;
using Vortigo.Progression;

namespace Vortigo.Gameplay;

/// <summary>
/// The stages of the world: reads the stage sequence, keeps the current stage and the next one in the
/// scene on a zig-zag path, swaps them as play moves on, makes the special bonus stage, and tells which
/// lighting belongs to the stage shown and to the stage the camera travels to.
/// </summary>
public sealed class StageController : Component
{
    public const string SettingsCurrentStage = QvCore.SettingsKeys.SettingsCurrentStage;
    public const string StagesResource = "Data/stages";
    public const string StageTypesResource = "Data/stageTypes";
    public const string StageLayerName = "Stage";

    /// <summary>
    /// Zero-based and without an upper limit: past the last record it keeps growing, and
    /// RecordIndexFor maps it to a record.
    /// </summary>
    public int currentStage;
    public int currentWave;
    public float currentStageRadius;
    public Node? stageLayer;
    public Node? currentStagePlatform;
    public StageModel? currentStageModel;
    public GameModel? gameModel;
    public StageTypesModel? stageTypes;
    /// <summary>
    /// In path order: index 0 is the current stage, index 1 the one after it.
    /// </summary>
    public List<StagesInScene> stagesInScene = new();
    /// <summary>
    /// The stage just left. It stays in the scene, outside stagesInScene, until DeletePreviousStage
    /// runs.
    /// </summary>
    public StagesInScene? deleteStage;
    public Node? specialBonusStageObject;
    public ThemeController? themeController;

    /// <summary>
    /// The look of the stage being played, in three parts that are taken together by TakeLighting.
    /// </summary>
    public ThemeLightingParameters? currentThemeGlobalLightingParameters;
    public Node? currentThemeFog;
    public List<Node> currentThemeLights = new();
    /// <summary>
    /// The look of the stage the camera travels to next. FirstLoadStage fills it for currentStage +
    /// 1, LoadNextStage for the stage number just advanced to.
    /// </summary>
    public ThemeLightingParameters? nextThemeGlobalLightingParameters;
    public Node? nextThemeFog;
    public List<Node> nextThemeLights = new();
    public ThemeLightingParameters? specialBonusGlobalLightingParameters;
    public Node? specialBonusFog;
    public List<Node> specialBonusThemeLights = new();

    /// <summary>
    /// The trip runs from going to in to leaving, then back to all false. The Go and SetArrive
    /// methods write all three flags, so after any of them at most one is set.
    /// </summary>
    public bool flagInSpecialBonusStage;
    public bool flagGoingToSpecialBonusStage;
    public bool flagGoFromSpecialBonusStage;

    public int CurrentStage => currentStage;
    public int CurrentWave => currentWave;

    /// <summary>The stage records being parsed on a worker since the scene was built, if they were started.</summary>
    public QvCore.JsonUtils<GameModel>.ParsedAhead? stagesAhead;

    protected override void Awake()
    {
        stageLayer = Scene.Find(StageLayerName);
        currentStage = QvCore.Settings.LoadInt(SettingsCurrentStage, 0);
        currentWave = 0;
        // Uses the records parsed ahead if there are any; the reference is dropped afterwards
        // because it serves this one load.
        QvCore.JsonUtils<GameModel>.LoadFromResource(Engine, StagesResource, out gameModel, stagesAhead);
        stagesAhead = null;
        stageTypes = StageTypesModel.Read(Engine);
        // Removes whatever the scene already holds under the stage layer, so that only stages
        // built here stand there.
        ClearStageLayer();
    }

    public void InitControllers(ThemeController themeController) => this.themeController = themeController;

    // ---- the endless sequence ----

    /// <summary>Number of stage records in the data.</summary>
    public int StageRecordCount => gameModel?.stages.Count ?? 0;

    /// <summary>
    /// The record index that plays stage <paramref name="stage"/>. Past the last record play goes round a
    /// block of the last records whose length is a multiple of the bonus period, so bonus stages keep their beat.
    /// </summary>
    public static int RecordIndexFor(int stage, int recordCount)
    {
        // -1 stands for no record; GetStageModel turns it into null.
        if (recordCount <= 0 || stage < 0) return -1;
        if (stage < recordCount) return stage;
        // The integer division rounds down to whole bonus periods: 53 records allow 50, capped at
        // 20. With fewer than 5 records it gives 0, and the next line repeats them all.
        int block = Math.Min(GeneralConstants.StageRepeatBlockLength, recordCount / GeneralConstants.BonusStageEachStages * GeneralConstants.BonusStageEachStages);
        if (block <= 0) block = recordCount;
        // With 53 records and a block of 20, stage 53 plays record 33, stage 72 record 52 and
        // stage 73 record 33 again. Stage and record always differ by a multiple of the block,
        // which keeps their place within the bonus period.
        return recordCount - block + (stage - recordCount) % block;
    }

    /// <summary>The record of a stage number; none only when the data holds no stage.</summary>
    public StageModel? GetStageModel(int stage)
    {
        // A negative stage number also yields null.
        int i = RecordIndexFor(stage, StageRecordCount);
        return i < 0 ? null : gameModel!.stages[i];
    }

    public StageTypeModel? FindStageType(string? size)
    {
        // The match is case-sensitive and the first hit wins; callers log an error on null and
        // leave the platform's scale alone.
        if (stageTypes == null) return null;
        foreach (var t in stageTypes.stages) if (t.type == size) return t;
        return null;
    }

    // ---- building ----

    public void FirstLoadStage(bool noForceThemes)
    {
        // The old pairs must leave the list along with their nodes, or the pairs added below would
        // queue up behind destroyed stages.
        stagesInScene.Clear();
        ClearStageLayer();
        if (StageRecordCount == 0)
        {
            Log.Error("[Vortigo]: No stages to build: the stage data is empty");
            return;
        }
        for (int stage = currentStage; stage < currentStage + GeneralConstants.StageMaxShowStagesInScene; stage++)
        {
            // The record cannot be missing for a stage of 0 or more, since the check above ensures
            // there is at least one record to repeat.
            var model = GetStageModel(stage)!;
            string theme = GetStageTheme(stage, noForceThemes);
            var pair = CreatePair(stage, model, theme);
            if (stage == currentStage)
            {
                currentStageModel = model;
                currentStagePlatform = pair.stagePlatform;
                TakeLighting(theme, out currentThemeGlobalLightingParameters, out currentThemeFog, out currentThemeLights);
                Log.Info("[Vortigo]: Loaded Stage: " + model.id + " size: " + model.size);
                Log.Info("[Vortigo]: Current Stage Lighting(fog): " + FogText(currentThemeGlobalLightingParameters));
            }
            else
            {
                TakeLighting(theme, out nextThemeGlobalLightingParameters, out nextThemeFog, out nextThemeLights);
                Log.Info("[Vortigo]: Next Stage Lighting(fog): " + FogText(nextThemeGlobalLightingParameters));
            }
            stagesInScene.Add(pair);
        }
        currentStagePlatform = stagesInScene[0].stagePlatform;
        currentStageModel = GetStageModel(currentStage);
    }

    /// <summary>
    /// Builds a stage without placing it; DrawStage does that later. With no theme controller the
    /// pair has no nodes but still takes its slot in the list.
    /// </summary>
    private StagesInScene CreatePair(int stage, StageModel model, string theme)
    {
        var type = FindStageType(model.size);
        if (type == null) Log.Error($"[Vortigo]: Stage {model.id} has the size '{model.size}' that no stage type defines");
        Node? platform = null, background = null;
        if (themeController != null)
        {
            platform = Scene.Instantiate(themeController.GetPrefabMainStage(theme, model.size), stageLayer);
            // The background depends on the stage after this one: its prefab is chosen by whether
            // a bonus stage follows.
            background = Scene.Instantiate(themeController.GetPrefabBackground(theme, null, IsBonusStage(stage + 1)), stageLayer);
        }
        if (platform != null && type != null) platform.LocalScale = new Vector3(type.size, type.size, 1f);
        return new StagesInScene { stageNumber = stage, stagePlatform = platform, stageBackground = background };
    }

    /// <summary>
    /// Missing theme data gives null lighting and fog but an empty list of lights, so users of the
    /// list need no null check.
    /// </summary>
    private void TakeLighting(string theme, out ThemeLightingParameters? lighting, out Node? fog, out List<Node> lights)
    {
        lighting = themeController?.GetThemeData(theme)?.lighting;
        fog = themeController?.GetFogForTheme(theme);
        lights = themeController?.GetLightForTheme(theme) ?? new List<Node>();
    }

    private static string FogText(ThemeLightingParameters? l) => l == null ? "none" : l.GetFogColor().ToHex();

    /// <summary>Places every pair not yet placed along the zig-zag path and measures the current stage.</summary>
    public void DrawStage()
    {
        var prevPosition = Vector3.Zero;
        float prevHalfWidth = 0f;
        bool prevIsBonus = false;
        for (int i = 0; i < stagesInScene.Count; i++)
        {
            var pair = stagesInScene[i];
            float w = StagePlatform.WorldWidth(pair.stagePlatform);
            Vector3 target;
            if (i == 0)
            {
                target = Vector3.Zero;
                // Only the first pair sets the radius, which makes it the radius of the current
                // stage.
                currentStageRadius = w * 0.5f;
            }
            else
            {
                bool isLeft = Utils.GetRandomBoolean();
                pair.isLeft = isLeft;
                pair.usedAngle = isLeft ? -GeneralConstants.StageAngleBetween : GeneralConstants.StageAngleBetween;
                // The wide gap comes after a bonus stage, not before it.
                float gap = prevIsBonus ? GeneralConstants.StageSpaceAfterBonus : GeneralConstants.StageSpaceBetween;
                // The heading is 70 or 110 degrees, with 90 straight ahead. The distance runs from
                // centre to centre: widths of 6 and 8 give 3 + 4 + 4 = 11, or 57 after a bonus
                // stage.
                target = Utils.CalculatePosition(prevPosition, pair.usedAngle + 90f, prevHalfWidth + w * 0.5f + gap);
            }
            // A stage already placed keeps its position. After a move forward the new first pair
            // therefore stays where it was, rather than jumping to the zero target.
            if (!pair.isDrawed)
            {
                foreach (var n in new[] { pair.stagePlatform, pair.stageBackground })
                {
                    if (n == null || n.IsDestroyed) continue;
                    n.SetParent(stageLayer);
                    n.LocalPosition = target;
                }
            }
            pair.isDrawed = true;
            // Reads the real position, not the target, because the two differ for a stage placed
            // earlier; the next stage is measured from here.
            prevPosition = pair.stagePlatform?.LocalPosition ?? target;
            prevHalfWidth = w * 0.5f;
            prevIsBonus = IsBonusStage(pair.stageNumber);
        }
    }

    /// <summary>Moves on to <see cref="currentStage"/> (already advanced) and builds the stage after it.</summary>
    public void LoadNextStage()
    {
        DestroySpecialBonusStage();
        // currentStage is already the stage being travelled to, so its look goes into the next
        // fields; the current ones still show the stage being left.
        TakeLighting(GetStageTheme(currentStage, false), out nextThemeGlobalLightingParameters, out nextThemeFog, out nextThemeLights);
        Log.Info("[Vortigo]: Next Stage Lighting(fog): " + FogText(nextThemeGlobalLightingParameters));

        // Picks the theme of the stage after the new current one. Later choices override earlier
        // ones: the current theme, a theme unlocked at that stage, a theme unlocked at the new
        // current stage, and last the bonus theme.
        string theme = themeController?.currentTheme ?? ThemeController.ThemeDefaultId;
        if (themeController?.UnlockedThemeInNextStage(currentStage + 1) is string ahead) theme = ahead;
        if (themeController?.UnlockedThemeInNextStage(currentStage) is string now)
        {
            theme = now;
            // From here on the unlocked theme is the current one, which later calls of
            // GetStageTheme fall back on.
            themeController.SetNewTheme(now);
        }
        if (IsBonusStage(currentStage + 1)) theme = ThemeController.THEME_BONUS;
        Log.Info("[Vortigo]: Next stage type: " + theme);

        // Must come before deleteStage is overwritten, or the older stage's nodes would stay in
        // the layer with nothing left to remove them.
        DeletePreviousStage();
        if (stagesInScene.Count > 0)
        {
            deleteStage = stagesInScene[0];
            stagesInScene.RemoveAt(0);
        }
        currentStagePlatform = stagesInScene.Count > 0 ? stagesInScene[0].stagePlatform : null;
        currentStageModel = GetStageModel(currentStage);

        var model = GetStageModel(currentStage + 1);
        if (model != null) stagesInScene.Add(CreatePair(currentStage + 1, model, theme));
    }

    // ---- waves ----

    public bool NextWave()
    {
        // Zero-based index of the wave just finished. It was the last one if the count is below
        // index + 2: with 3 waves, index 1 goes on (3 < 3 is false) and index 2 ends the stage (3
        // < 4). A stage without waves ends at once.
        int finished = currentWave;
        currentWave += 1;
        bool stageChanged = false;
        if (GetStageWaveCount() < finished + 2)
        {
            currentWave = 0;
            // Has to happen before LoadNextStage, which works from the advanced number.
            currentStage += 1;
            LoadNextStage();
            stageChanged = true;
        }
        // Only the stage is saved, not the wave, so a restarted game begins at the stage's first
        // wave.
        QvCore.Settings.Save(SettingsCurrentStage, currentStage);
        return stageChanged;
    }

    /// <summary>
    /// True while the last wave is being played, by the same test NextWave makes before it
    /// advances.
    /// </summary>
    public bool IsStageFinishWave() => GetStageWaveCount() < currentWave + 2;

    public int GetStageWaveCount() => currentStageModel?.waves.Count ?? 0;

    public WavesModel? GetCurrentWave()
    {
        var waves = currentStageModel?.waves;
        return waves != null && currentWave >= 0 && currentWave < waves.Count ? waves[currentWave] : null;
    }

    /// <summary>
    /// Starts the waves over without rebuilding the stage or saving anything.
    /// </summary>
    public void ResetStage() => currentWave = 0;

    public void ResetCurrent() => GoToStage(0);

    /// <summary>
    /// Jumps to a stage, treating negative numbers as 0, saves it and rebuilds. Passing true keeps
    /// the current theme even where the stage would unlock another one.
    /// </summary>
    public void GoToStage(int stage)
    {
        currentStage = Math.Max(0, stage);
        currentWave = 0;
        QvCore.Settings.Save(SettingsCurrentStage, currentStage);
        ClearStageLayer();
        FirstLoadStage(true);
    }

    private void ClearStageLayer()
    {
        if (stageLayer == null) return;
        // Goes backwards so that a child leaving the list on destruction does not shift those
        // still to be visited. The special bonus stage sits in this layer too, hence both
        // references are cleared below.
        for (int i = stageLayer.Children.Count - 1; i >= 0; i--) stageLayer.Children[i].DestroyImmediate();
        deleteStage = null;
        specialBonusStageObject = null;
    }

    /// <summary>
    /// Works for stages past the last record too, through the repeated block; a stage without a
    /// record is no bonus stage.
    /// </summary>
    public bool IsBonusStage(int stageNumber) =>
        string.Equals(GetStageModel(stageNumber)?.type, "bonus", StringComparison.OrdinalIgnoreCase);

    public bool IsBonusStage() => IsBonusStage(currentStage);

    public string GetStageTheme(int stage, bool noForceThemes)
    {
        // Bonus stages use the bonus theme and others the current one. Unless noForceThemes is
        // set, a theme unlocked at this stage overrides both.
        string name = IsBonusStage(stage) ? ThemeController.THEME_BONUS : themeController?.currentTheme ?? ThemeController.ThemeDefaultId;
        if (noForceThemes) return name;
        return themeController?.UnlockedThemeInNextStage(stage) ?? name;
    }

    public StageModel? GetCurrentStage() => currentStageModel;

    public Node? GetCurrentGameStage() => flagInSpecialBonusStage ? specialBonusStageObject : currentStagePlatform;

    public Vector3 GetCurrentStagePosition() => GetCurrentGameStage()?.LocalPosition ?? Vector3.Zero;

    /// <summary>
    /// DrawStage measures this value, so between LoadNextStage and DrawStage it still belongs to
    /// the stage left behind.
    /// </summary>
    public float GetCurrentGameStageRadius() => currentStageRadius;

    // ---- the cleared stage ----

    public void MoveDownBPreviousBackgroundStage(float moveDownQuantity)
    {
        var bg = deleteStage?.stageBackground;
        if (bg == null || bg.IsDestroyed) return;
        // Growing z is downwards here, the same way a fallen ball sinks. The shift adds up with
        // each call.
        bg.LocalPosition += new Vector3(0, 0, moveDownQuantity);
    }

    public void DeletePreviousStage()
    {
        if (deleteStage == null) return;
        deleteStage.stagePlatform?.DestroyImmediate();
        deleteStage.stageBackground?.DestroyImmediate();
        deleteStage = null;
    }

    // ---- the special bonus stage ----

    public void CreateSpecialBonusStage()
    {
        specialBonusThemeLights = themeController?.GetLightForTheme(ThemeController.THEME_BONUS) ?? new List<Node>();
        // Also clears the in and going flags, so GoToSpecialBonusStage must be called after this
        // method, not before.
        DestroySpecialBonusStage();
        specialBonusGlobalLightingParameters = themeController?.GetThemeData(ThemeController.THEME_BONUS)?.lighting;
        specialBonusFog = themeController?.GetFogForTheme(ThemeController.THEME_BONUS);

        var type = FindStageType(GeneralConstants.StageTypeSpecialBonus);
        if (type == null) Log.Error("[Vortigo]: The stage type \"S\" is missing: no special bonus stage");
        var platform = themeController == null ? null
            : Scene.Instantiate(themeController.GetPrefabMainStage(ThemeController.THEME_SPECIAL_BONUS, GeneralConstants.StageTypeSpecialBonus), stageLayer);
        if (platform == null) return;
        if (type != null) platform.LocalScale = new Vector3(type.size, type.size, 1f);

        var current = currentStagePlatform;
        var basePos = current?.LocalPosition ?? Vector3.Zero;
        // Uses the current stage's full width, from centre to centre: a width of 8 puts the bonus
        // stage 30 units to the side.
        float offset = StagePlatform.WorldWidth(current) + GeneralConstants.SpecialBonusStageSpaceBetween;
        // The side follows the one drawn for the current stage when it was placed.
        bool left = stagesInScene.Count > 0 && stagesInScene[0].isLeft;
        platform.LocalPosition = basePos + new Vector3(left ? -offset : offset, 0, 0);
        // Kept outside stagesInScene, so DrawStage does not move it; LoadNextStage removes it
        // through DestroySpecialBonusStage.
        specialBonusStageObject = platform;
    }

    public void DestroySpecialBonusStage()
    {
        // The leaving flag is not touched, so a way back in progress lasts until
        // SetArriveFromSpecialBonusStage.
        flagInSpecialBonusStage = false;
        flagGoingToSpecialBonusStage = false;
        if (specialBonusStageObject != null && !specialBonusStageObject.IsDestroyed) specialBonusStageObject.DestroyImmediate();
        specialBonusStageObject = null;
    }

    public Vector3 GetSpecialBonusStagePosition() => specialBonusStageObject?.LocalPosition ?? Vector3.Zero;

    public void GoToSpecialBonusStage() { flagInSpecialBonusStage = false; flagGoingToSpecialBonusStage = true; flagGoFromSpecialBonusStage = false; }
    public void SetArriveToSpecialBonusStage() { flagInSpecialBonusStage = true; flagGoingToSpecialBonusStage = false; flagGoFromSpecialBonusStage = false; }
    /// <summary>
    /// Unlike its neighbours this sets one flag and leaves the other two as they are.
    /// </summary>
    public void SetIsInSpecialBonusStage() => flagInSpecialBonusStage = true;
    public void GoFromSpecialBonusStage() { flagInSpecialBonusStage = false; flagGoingToSpecialBonusStage = false; flagGoFromSpecialBonusStage = true; }
    public void SetArriveFromSpecialBonusStage() { flagInSpecialBonusStage = false; flagGoingToSpecialBonusStage = false; flagGoFromSpecialBonusStage = false; }

    public bool IsSpecialBonusStage() => flagInSpecialBonusStage;
    public bool IsProcessingSpecialBonusStage() => flagInSpecialBonusStage;
    public bool IsGoingToSpecialBonusStage() => flagGoingToSpecialBonusStage;
    public bool IsGoFromSpecialBonusStage() => flagGoFromSpecialBonusStage;

    // ---- lighting of the stage shown and of the stage travelled to ----

    private bool InOrLeavingSpecial => flagInSpecialBonusStage || flagGoFromSpecialBonusStage;

    public ThemeLightingParameters? GetStageGlobalLighting() =>
        flagInSpecialBonusStage ? specialBonusGlobalLightingParameters : currentThemeGlobalLightingParameters;

    public ThemeLightingParameters? GetNextStageGlobalLighting()
    {
        // When in or leaving the bonus stage, the destination is the normal stage play came from,
        // so its current look is the next one. On the way there it is the bonus look, and
        // otherwise that of the next stage.
        if (InOrLeavingSpecial) return currentThemeGlobalLightingParameters;
        return flagGoingToSpecialBonusStage ? specialBonusGlobalLightingParameters : nextThemeGlobalLightingParameters;
    }

    public Node? GetStageFog() => InOrLeavingSpecial ? specialBonusFog : currentThemeFog;

    public Node? GetNextStageFog()
    {
        if (InOrLeavingSpecial) return currentThemeFog;
        return flagGoingToSpecialBonusStage ? specialBonusFog : nextThemeFog;
    }

    public List<Node> GetStageLights() => InOrLeavingSpecial ? specialBonusThemeLights : currentThemeLights;

    public List<Node> GetNextStageLights()
    {
        if (InOrLeavingSpecial) return currentThemeLights;
        return flagGoingToSpecialBonusStage ? specialBonusThemeLights : nextThemeLights;
    }

    /// <summary>
    /// On arrival the caller passes in the next stage's lighting, as with fog and lights below.
    /// This has to happen before LoadNextStage runs again and overwrites the next fields.
    /// </summary>
    public void SetCurrentStageGlobalLighting(ThemeLightingParameters? l) => currentThemeGlobalLightingParameters = l;

    /// <summary>Makes the arrived stage's fog current (the caller hands in the next stage's fog).</summary>
    public void SetNextStageFog(Node? f) => currentThemeFog = f;

    /// <summary>Makes the arrived stage's lights current.</summary>
    public void SetNextStageLights(List<Node> list) => currentThemeLights = list;
}
