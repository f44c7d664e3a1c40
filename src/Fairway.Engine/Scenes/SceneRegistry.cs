namespace Fairway.Engine;

/// <summary>A loaded scene as scripts see it.</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    public bool IsValid() => !string.IsNullOrEmpty(name);
}

/// <summary>
/// The scenes a game can load: each is a builder that creates the scene's objects in order.
/// Builders run with hooks held back; when one returns, every new active component gets
/// <c>Awake</c> and then <c>OnEnable</c>, in the order the builder created them.
/// </summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, Action Build)> _scenes = new();

    /// <summary>Adds a scene under a unique name; the first one added is the one a host starts with.</summary>
    public void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0)
            throw new ArgumentException($"a scene named \"{name}\" is registered already", nameof(name));
        _scenes.Add((name, build));
    }

    public IReadOnlyList<string> Names => _scenes.ConvertAll(static s => s.Name);

    public bool Contains(string name) => IndexOf(name) >= 0;

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    internal Action BuilderOf(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
            throw new ArgumentException(
                $"no scene is named \"{name}\"; registered: {(_scenes.Count == 0 ? "none" : string.Join(", ", Names))}", nameof(name));
        return _scenes[i].Build;
    }
}

/// <summary>Scene loading in the names the game's scripts use.</summary>
public static class SceneManager
{
    /// <summary>Asks for the scene to be loaded at the end of this frame, replacing every object not marked to survive.</summary>
    public static void LoadScene(string name) => EngineRuntime.Current.RequestSceneLoad(name);

    public static void LoadScene(int buildIndex)
    {
        var names = EngineRuntime.Current.Scenes.Names;
        if ((uint)buildIndex >= (uint)names.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"there are {names.Count} scenes");
        LoadScene(names[buildIndex]);
    }

    public static Scene GetActiveScene() => EngineRuntime.Current.ActiveScene;
}
