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

    // Made once: contacts pulse many times a second, and a pulse must leave no garbage.
    private static readonly string[] lines = Enum.GetValues<HapticType>().Select(k => "[Haptics] " + k).ToArray();

    public void Play(HapticType kind)
    {
        PulseCount++;
        int i = (int)kind;
        Log.Debug(i >= 0 && i < lines.Length ? lines[i] : "[Haptics] " + kind);
    }
}
