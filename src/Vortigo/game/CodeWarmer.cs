using System.Reflection;
using System.Runtime.CompilerServices;
using Vortigo.Engine.Platform;

namespace Vortigo.Game;

/// <summary>
/// Compiles the methods of the game's own assemblies on a background thread of low priority, once per process,
/// while the loading screen shows. It only asks the runtime to prepare code; it runs nothing of the game.
/// </summary>
public static class CodeWarmer
{
    private static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        var thread = new Thread(Warm) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warmer" };
        thread.Start();
    }

    private static void Warm()
    {
        var assemblies = new[] { typeof(CodeWarmer).Assembly, typeof(QvCore.AdService).Assembly, typeof(Vortigo.Engine.GameEngine).Assembly };
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        int prepared = 0;
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition || t.IsInterface) continue;
                foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        prepared++;
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or BadImageFormatException or TypeLoadException or MissingMethodException)
                    {
                        // Some methods cannot be prepared ahead (extern, special signatures); they compile when first called.
                    }
                }
            }
        }
        Log.Debug("[Vortigo] Code warmed: " + prepared + " methods");
    }
}
