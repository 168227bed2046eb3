namespace Engine.Tweening;

/// <summary>
/// What an event listener receives: the event id and its payload (or null). A value, so every listener gets its own
/// copy and a dispatch allocates nothing.
/// </summary>
public struct EventRecord
{
    public int id;
    public object? data;

    public EventRecord(int id, object? data)
    {
        this.id = id;
        this.data = data;
    }
}
