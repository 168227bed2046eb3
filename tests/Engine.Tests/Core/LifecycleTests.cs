using Engine.Core;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    sealed class Probe : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string Id = "";
        public Action<Probe>? OnUpdate = null;
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected internal override void Update() { Calls.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    public LifecycleTests() => Probe.Calls.Clear();

    [Fact]
    public void HooksRunInDocumentedOrder()
    {
        var so = new SceneObject("a");
        var p = so.AddComponent<Probe>();
        p.Id = "a";
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Probe.Calls);
        Probe.Calls.Clear();
        Frames(1, 0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.Calls);
        Probe.Calls.Clear();
        SceneObject.Destroy(so);
        Assert.True(so.IsAlive);
        Frames(1, 0.0f);
        Assert.False(so.IsAlive);
        Assert.False(p.IsAlive);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.Calls);
    }
}
