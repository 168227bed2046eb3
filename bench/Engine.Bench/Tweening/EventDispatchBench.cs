using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Bench.Tweening;

/// <summary>
/// One event dispatched to 30 listeners (each listener gets its own copy of the record, a value), beside
/// 30 direct delegate calls with one shared record.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EventDispatchBench
{
    const int Event = 4;
    readonly Action<EventRecord>[] direct = new Action<EventRecord>[TweenEngine.ListenersPerEvent];
    readonly EventRecord shared = new(Event, null);
    int heard;

    sealed class Listener
    {
        public EventDispatchBench bench = null!;
        public void On(EventRecord r) => bench.heard += r.id;
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        for (var i = 0; i < TweenEngine.ListenersPerEvent; i++)
        {
            var l = new Listener { bench = this };
            direct[i] = l.On;
            TweenEngine.AddListener(new SceneObject("l" + i), Event, l.On);
        }
        // A different number of engine listeners would make the comparison uneven, so the run
        // stops here.
        if (TweenEngine.ListenerCount(Event) != TweenEngine.ListenersPerEvent) throw new InvalidOperationException("listeners missing");
    }

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        var a = direct;
        for (var i = 0; i < a.Length; i++) a[i](shared);
    }

    [Benchmark]
    public void Dispatch() => TweenEngine.DispatchEvent(Event, null);
}
