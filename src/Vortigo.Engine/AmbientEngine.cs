namespace Vortigo.Engine;

/// <summary>
/// The engine behind the game's static APIs, which take no engine because the game calls them from
/// anywhere: <c>Settings.*</c> (the preferences store and object files of the engine's data folder),
/// <c>JsonUtils&lt;T&gt;.LoadFromResource</c> (its text resources), <c>Utils</c>' random numbers and back
/// key and <c>InputUtils</c> (its random source and input), <c>TranslationService</c> (its language and
/// table), <c>Singleton&lt;T&gt;.Instance</c> (its one instance), <c>AnalyticsService</c> (its analytics sink
/// and attribution key), <see cref="Rendering.Camera.Main"/>, and the game's <c>UiArt.Get()</c> (its UI pictures).
/// <para>
/// It is set only by the engine and its hosts, for the length of one frame, one app notification, one
/// scene load and the configuration of a new game; outside those there is none and those APIs throw.
/// Code that has its engine (a component, a module, a template) passes it and does not use this.
/// Tests that call those APIs between frames enter their engine with <see cref="Enter"/>.
/// </para>
/// </summary>
public static class AmbientEngine
{
    [ThreadStatic] private static GameEngine? current;

    /// <summary>The engine running on this thread.</summary>
    public static GameEngine Current
    {
        get
        {
            var e = current ?? throw new InvalidOperationException(
                "No engine is running on this thread: this runs inside a frame, an app notification or a scene load of an engine (or within AmbientEngine.Enter).");
            // A scope left open past its engine's end must not hand out the ended engine's store or resources.
            ObjectDisposedException.ThrowIf(e.IsDisposed, e);
            return e;
        }
    }

    /// <summary>The engine running on this thread, or none (also none once that engine has ended).</summary>
    public static GameEngine? CurrentOrNull => current is { IsDisposed: false } e ? e : null;

    /// <summary>Makes <paramref name="engine"/> the ambient one until the scope is disposed, which restores the one before.</summary>
    public static Scope Enter(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var previous = current;
        current = engine;
        return new Scope(previous, engine);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly GameEngine? previous;
        private readonly GameEngine? entered;

        internal Scope(GameEngine? previous, GameEngine entered)
        {
            this.previous = previous;
            this.entered = entered;
        }

        public void Dispose()
        {
            // Only the innermost scope restores; a scope disposed twice or out of order changes nothing.
            if (entered != null && current == entered) current = previous;
        }
    }
}
