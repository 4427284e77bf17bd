namespace Vortigo.Gameplay;

/// <summary>A fallen enemy reports its reward to the spawning component's node.</summary>
public interface IMessageEnemyDestroyed
{
    void MessageEnemyDestroyed(int coins);
}

/// <summary>The spawning component forwards an enemy's reward to the game component's node.</summary>
public interface IOnEnemyDestroyed
{
    void OnEnemyDestroyed(int coins);
}

/// <summary>A bonus coin reports its reward to the game component's node.</summary>
public interface IOnBonusCoinGet
{
    void OnBonusCoinGet(int coins);
}

/// <summary>Implemented by the game component: whether the coins of this stage are being doubled (shown as " x2").</summary>
public interface ICoinDoublingState
{
    bool IsCoinDoubling { get; }
}
