namespace Vortigo.Gameplay;

/// <summary>"Data/balls": every kind of ball a wave can hold.</summary>
public sealed class AllBallsModel
{
    public List<BallModel> balls = new();
}

/// <summary>One ball kind; field names are the keys of "Data/balls".</summary>
public sealed class BallModel
{
    public string id = "";
    /// <summary>Look of the ball: a theme ball kind ("ballpanda" …) or, for a player ball, the template suffix.</summary>
    public string tex = "";
    public bool isPlayerBall;
    public float scale = 1f;
    public float colliderRadius = 0.75f;
    public GeneralFromToModel speed = new() { from = 1f, to = 1f };
    public float mass = 1f;
    public float linearDrag = 1f;
    public float angularDrag = 1f;
    public float friction = 0.4f;
    public float bounciness = 0.25f;
    public float power;
    public int reward = 1;
    public int ai = 1;
    public GeneralFromToModel? aiSwitchTime;
    public int aiFirst = 1;
    public bool typeSplit;
}

/// <summary>An inclusive range.</summary>
public sealed class GeneralFromToModel
{
    public float from;
    public float to;
}
