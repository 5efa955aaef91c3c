using Memfit.Platform.Engine.Host;

namespace Memfit.Platform.Engine.Core;

/// <summary>
/// Scenes by name. The game registers a build function per scene; <see cref="LoadScene"/> takes
/// effect at the start of the next frame: the current scene's objects (all but kept ones) are
/// destroyed, a new scene is made active, the build function fills it, and then Awake and
/// OnEnable run for everything it created.
/// </summary>
public static class SceneManager
{
    /// <summary>Registers (or replaces) the build function of a scene.</summary>
    public static void RegisterScene(string name, Action<Scene> build) => GameHost.Require().World.Scenes.Register(name, build);

    public static bool HasScene(string name) => GameHost.Require().World.Scenes.Has(name);

    /// <summary>
    /// Asks for the scene to be loaded at the start of the next frame; a later call in the same
    /// frame replaces an earlier one. Loading the active scene's name reloads it.
    /// </summary>
    /// <exception cref="ArgumentException">No scene of that name is registered.</exception>
    public static void LoadScene(string name) => GameHost.Require().World.Scenes.RequestLoad(name);

    public static Scene GetActiveScene() => GameHost.Require().World.ActiveScene;

    /// <summary>The name of the scene waiting to load at the next frame, or null.</summary>
    public static string? PendingSceneName => GameHost.Require().World.Scenes.Pending;
}

internal sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public string? Pending { get; private set; }

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool Has(string name) => name is not null && _builders.ContainsKey(name);

    public void RequestLoad(string name)
    {
        if (!Has(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        }

        Pending = name;
    }

    public bool TryTakePending(out string name, out Action<Scene> build)
    {
        name = Pending!;
        build = null!;
        if (Pending is null)
        {
            return false;
        }

        Pending = null;
        build = _builders[name];
        return true;
    }
}
