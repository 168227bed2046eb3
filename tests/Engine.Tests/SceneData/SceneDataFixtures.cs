/*
 * Supplies the component types, value types and temporary content folder that the scene data tests
 * work with. Constructing a TempContent points the asset system at a new folder and registers this
 * assembly's components, after which scene files can name them by type. The components mostly just
 * hold data; Receiver counts event calls and Watcher logs its wake-up, so tests can see what ran
 * and when.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Scenes;

namespace Engine.Tests.SceneData;

public enum Mood { Calm, Busy, Angry }

/// <summary>
/// In a file, several flags are an array of names and a single one may be a plain string:
/// ["Wheels", "Lamp"] gives 1 | 4 = 5.
/// </summary>
[Flags]
public enum Parts { None = 0, Wheels = 1, Roof = 2, Lamp = 4 }

public sealed class Waypoint
{
    public Vector3 at;
    public float wait;
    public Transform? marker;
}

public struct Span
{
    public float min;
    public float max;
}

/// <summary>A component with a field of every kind scene files can set.</summary>
public sealed class Kitchen : Behaviour
{
    public int count;
    public long big;
    public float speed;
    public double precise;
    public bool flag;
    public string? label;
    public Mood mood;
    public Parts parts;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    /// <summary>
    /// Set explicitly because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color32 tint32;
    public int? maybe;
    public List<int> numbers = new();
    public float[] weights = Array.Empty<float>();
    public List<Waypoint> route = new();
    public Span span;
    public Waypoint? home;
    public SceneObject? other;
    public Transform? anchor;
    public Receiver? receiver;
    public Component? anyComponent;
    public List<Receiver> receivers = new();
    public SceneEvent onDone = new();
    public Mesh? mesh;
    public SceneTemplate? spawn;
    public Action? callback;
    public int Level { get; set; }
    /// <summary>
    /// Computed from count and without a setter, so unlike Level it cannot be assigned from a file.
    /// </summary>
    public int ReadOnlyView => count * 2;
}

public sealed class Receiver : Behaviour
{
    public int hits;
    public int value;
    public void Hit() => hits++;
    public void Add(int n) => hits += n;
}

/// <summary>Records, when it wakes, what its reference looked like then (it must already be whole).</summary>
public sealed class Watcher : Behaviour
{
    /// <summary>
    /// Static, so entries outlive a test. A test that compares the log clears it first.
    /// </summary>
    public static readonly List<string> Log = new();
    public Receiver? watched;
    /// <summary>
    /// -1 means Awake has not run and -2 that it ran without a reference; otherwise it is the
    /// receiver's value at that moment.
    /// </summary>
    public int seenValue = -1;
    public int starts;

    protected internal override void Awake()
    {
        seenValue = watched != null ? watched.value : -2;
        Log.Add($"{Name}.Awake");
    }

    protected internal override void Start()
    {
        starts++;
        Log.Add($"{Name}.Start");
    }
}

public sealed class PlainData : Component
{
    public float weight;
}

/// <summary>A folder standing in for the content folder, deleted at the end of the test.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "scenedata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // ContentRoot is static, so the TempContent made last decides where content paths lead.
        Assets.ContentRoot = Root;
        ComponentTypes.Register(typeof(TempContent).Assembly);
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing subfolders, replaces an existing file and returns the full path, which the
    /// loading calls take.
    /// </summary>
    public string Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>An asset type that registers its own loader, as the drawing code's materials may.</summary>
public sealed class Swatch
{
    /// <summary>
    /// Runs once, before the first instance is made or a static member is used; typeof alone does
    /// not trigger it.
    /// </summary>
    static Swatch() => Assets.RegisterLoader(path => new Swatch { text = File.ReadAllText(path).Trim() });

    public string text = "";
}

public sealed class Painter : Component
{
    public Swatch? swatch;
}
