using QvCore;

namespace Vortigo.Gameplay;

/// <summary>"Data/balls": every kind of ball a wave can hold.</summary>
public sealed class AllBallsModel
{
    public List<BallModel> balls = new();
}

/// <summary>One ball kind; field names are the keys of "Data/balls". Values outside their ranges are brought inside when read.</summary>
public sealed class BallModel
{
    public string id = "";
    /// <summary>Look of the ball: a theme ball kind ("ballpanda" …) or, for a player ball, the template suffix.</summary>
    public string tex = "";
    public bool isPlayerBall;
    [JsonRange(0.05, 3)] public float scale = 1f;
    [JsonRange(0.05, 3)] public float colliderRadius = 0.75f;
    public GeneralFromToModel speed = new() { from = 1f, to = 1f };
    [JsonRange(0.01, 100)] public float mass = 1f;
    [JsonRange(0, 100)] public float linearDrag = 1f;
    [JsonRange(0, 100)] public float angularDrag = 1f;
    [JsonRange(0, 10)] public float friction = 0.4f;
    [JsonRange(0, 1)] public float bounciness = 0.25f;
    [JsonRange(0, 100)] public float power;
    [JsonRange(0, 1_000_000)] public int reward = 1;
    [JsonRange(1, 7)] public int ai = 1;
    public GeneralFromToModel? aiSwitchTime;
    [JsonRange(1, 7)] public int aiFirst = 1;
    public bool typeSplit;
}

/// <summary>An inclusive range (a ball's speed, a switch interval in seconds).</summary>
public sealed class GeneralFromToModel
{
    [JsonRange(0, 100)] public float from;
    [JsonRange(0, 100)] public float to;
}
