namespace Holdout.Engine.Core;

/// <summary>The build list of scenes (0 boot, 1 main menu, 2.. levels) and the one scene that is loaded.</summary>
public sealed class SceneManager
{
    private readonly List<(string Name, Action<Scene> Build)> _buildList = [];
    private readonly GameLoop _loop;
    private int _pending = -1;

    internal SceneManager(GameLoop loop) => _loop = loop;

    public Scene? Active { get; private set; }

    public int Count => _buildList.Count;

    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public event Action<Scene>? SceneLoaded;

    public int Add(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"A scene named '{name}' is already in the build list.", nameof(name));
        }

        _buildList.Add((name, build));
        return _buildList.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _buildList.Count; i++)
        {
            if (_buildList[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public string NameOf(int index) => _buildList[index].Name;

    /// <summary>Replaces the loaded scene at the end of the current frame.</summary>
    public void Load(int index)
    {
        CheckIndex(index);
        _pending = index;
    }

    public void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"No scene named '{name}' in the build list.", nameof(name));
        }

        Load(index);
    }

    public bool HasPendingLoad => _pending >= 0;

    /// <summary>Scenes loaded so far; a frame that moves it built a scene (measurements keep such frames apart).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Loads at once (start-up and tests).</summary>
    public Scene LoadImmediately(int index)
    {
        CheckIndex(index);
        _pending = -1;
        if (Active is { } old)
        {
            old.Unload();
        }

        var scene = new Scene(_loop, index, _buildList[index].Name);
        LoadCount++;
        Active = scene;
        using (scene.BeginBuild())
        {
            _buildList[index].Build(scene);
        }

        SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal void ApplyPendingLoad()
    {
        if (_pending >= 0)
        {
            LoadImmediately(_pending);
        }
    }

    /// <summary>Makes an empty scene outside the build list (tests and tools).</summary>
    public Scene CreateEmpty(string name = "Empty")
    {
        Active?.Unload();
        var scene = new Scene(_loop, -1, name);
        Active = scene;
        return scene;
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Scene index must be 0 to {_buildList.Count - 1}.");
        }
    }
}
