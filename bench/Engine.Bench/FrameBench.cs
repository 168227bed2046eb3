/*
 * Compares one engine frame over 2,000 spinning behaviours with 2,000 virtual calls through a
 * plain array. Setup fills both sides with the same count, and each element does the same
 * addition, so the gap between the results is the engine's cost per frame.
 */
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Runtime;

namespace Engine.Bench;

/// <summary>One engine frame of 2,000 objects with one updating behaviour each, beside a plain virtual call loop.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    public const int Count = 2000;

    public abstract class Ticker
    {
        public float Value;
        public abstract void Tick();
    }

    sealed class PlainTicker : Ticker
    {
        public override void Tick() => Value += 1f;
    }

    public sealed class Spinner : Behaviour
    {
        public float Value;
        protected internal override void Update() => Value += 1f;
    }

    readonly Ticker[] plain = new Ticker[Count];

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        for (var i = 0; i < Count; i++)
        {
            new SceneObject("o" + i).AddComponent<Spinner>();
            plain[i] = new PlainTicker();
        }
        // Frames run here keep the new objects' first-frame work out of the measurement.
        EngineLoop.RunFrames(3);
    }

    [Benchmark(Baseline = true)]
    public void VirtualCallsInArray()
    {
        // A local copy lets the JIT drop the bounds check in the loop.
        var a = plain;
        for (var i = 0; i < a.Length; i++) a[i].Tick();
    }

    [Benchmark]
    public void EngineFrame() => EngineLoop.RunFrame(1f / 60f);
}
