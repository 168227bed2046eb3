using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.SceneData;
using Engine.Ui;

namespace Game.Hud;

/// <summary>
/// Screen-space labels that follow world objects: each registered <see cref="SceneLabelAgent"/> gets a clone of
/// <see cref="labelPrefab"/> under this object, placed every physics step on the screen point of the agent as
/// <see cref="mainCam"/> sees it. A point behind the camera has no screen point: its label hides until it comes
/// back into view, and with <see cref="maxDistance"/> set, so does one farther off. The newest manager wins; a manager without a prefab warns once and makes no labels.
/// </summary>
public sealed class SceneLabelManager : Behaviour
{
    public List<SceneLabelAgent> list = new();
    public Text? labelPrefab;
    public Engine.Cameras.Camera? mainCam;
    /// <summary>Above 0: labels of agents farther than this from the camera hide, so the far road is not a wall of names.</summary>
    public float maxDistance;

    public static SceneLabelManager? instance;

    /// <summary>Longest text a label shows; the rest is cut with "…".</summary>
    public const int MaxChars = 80;

    public static bool hasSceneLabel => instance != null && instance.IsAlive;

    internal static void ResetClassState() => instance = null;

    bool warned;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
    }

    protected override void Start() => mainCam ??= Engine.Cameras.Camera.Main;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Register(SceneLabelAgent agent)
    {
        if (list.Contains(agent)) return;
        if (labelPrefab == null || !labelPrefab.IsAlive)
        {
            if (!warned) { warned = true; Log.Warning($"SceneLabelManager on '{Name}': no label prefab; agents get no labels."); }
            return;
        }
        list.Add(agent);
        var clone = SceneCloner.Instantiate(labelPrefab, Transform);
        agent.SetLabel(clone);
        Place(agent);
    }

    public void UnRegister(SceneLabelAgent agent)
    {
        if (agent.label != null && agent.label.IsAlive) SceneObject.Destroy(agent.label.Owner);
        agent.label = null;
        list.Remove(agent);
    }

    protected override void FixedUpdate()
    {
        for (var i = 0; i < list.Count; i++) Place(list[i]);
    }

    void Place(SceneLabelAgent agent)
    {
        var label = agent.label;
        if (label == null || !label.IsAlive || !agent.IsAlive) return;
        var cam = mainCam != null && mainCam.IsAlive ? mainCam : null;
        if (cam == null) return;
        var world = agent.Transform.Position;
        var p = cam.WorldToScreenPoint(world);
        var visible = p.Z > 0f && (maxDistance <= 0f || Vector3.DistanceSquared(world, cam.Transform.Position) <= maxDistance * maxDistance);
        if (label.Owner.ActiveSelf != visible) label.Owner.SetActive(visible);
        if (visible) label.Transform.Position = new Vector3(Canvas.ScreenToWorld(new Vector2(p.X, p.Y)), 0f);
    }

    /// <summary>
    /// Outside text made safe to draw: control characters escaped and cut to <see cref="MaxChars"/>. Text that
    /// needs neither is returned as it is, so a label's usual text costs nothing.
    /// </summary>
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.Length <= MaxChars)
        {
            var clean = true;
            foreach (var c in text)
                if (char.IsControl(c) || char.IsSurrogate(c)) { clean = false; break; }
            if (clean) return text;
        }
        return LogText.EscapeControls(text, MaxChars);
    }
}
