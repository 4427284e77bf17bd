using Vortigo.Engine.Input;

namespace Vortigo.Game;

/// <summary>
/// The window's input with the pointer taken over by the bot: the screen size and the keys still come from
/// the device (so the developer keys work), the pointer and touches from the script.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly IInputSource device;
    private readonly List<Key> down = new(8), held = new(8);

    public AutoplayInput(IInputSource device, ScriptedInput script)
    {
        this.device = device;
        Script = script;
    }

    public ScriptedInput Script { get; }

    public void Poll(InputFrame frame)
    {
        device.Poll(frame);
        int w = frame.ScreenWidth, h = frame.ScreenHeight;
        float dpi = frame.Dpi;
        down.Clear(); down.AddRange(frame.KeysDown);
        held.Clear(); held.AddRange(frame.KeysHeld);
        frame.Clear();
        Script.ScreenWidth = w;
        Script.ScreenHeight = h;
        Script.Dpi = dpi;
        Script.Poll(frame);
        frame.KeysDown.AddRange(down);
        frame.KeysHeld.AddRange(held);
    }
}
