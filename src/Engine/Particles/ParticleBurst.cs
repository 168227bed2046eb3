namespace Engine.Particles;

/// <summary><see cref="count"/> particles at <see cref="time"/> s into each cycle, repeated <see cref="cycles"/> times <see cref="interval"/> s apart.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.1f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.interval = interval;
    }
}
