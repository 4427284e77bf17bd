namespace Vortigo.Engine.Platform;

/// <summary>Kinds of haptic pulse a device can play.</summary>
public enum HapticType { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact }

/// <summary>The device's haptics.</summary>
public interface IHaptics
{
    void Initialize();
    void Release();
    void Play(HapticType kind);
}

/// <summary>The desktop has no haptics: pulses are logged at debug level.</summary>
public sealed class LoggedHaptics : IHaptics
{
    public bool Initialized { get; private set; }
    public int PulseCount { get; private set; }

    public void Initialize() => Initialized = true;
    public void Release() => Initialized = false;

    public void Play(HapticType kind)
    {
        PulseCount++;
        Log.Debug($"[Haptics] {kind}");
    }
}
