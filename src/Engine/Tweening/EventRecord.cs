namespace Engine.Tweening;

/// <summary>What an event listener receives: the event id and its payload (or null).</summary>
public sealed class EventRecord
{
    public int id;
    public object? data;

    public EventRecord(int id, object? data)
    {
        this.id = id;
        this.data = data;
    }
}
