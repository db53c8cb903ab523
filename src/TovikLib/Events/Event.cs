namespace TovikLib;

/// <summary>Anything that travels through the dispatcher under a name.</summary>
public interface IEvent
{
    string eventName { get; }
}

/// <summary>
/// One raise of a named event with its payload. A fresh one is built for every
/// raise; nobody keeps it after delivery.
/// </summary>
public class Event<T> : IEvent
{
    private string _eventName;
    private T _data;

    public Event(string eventName, T data)
    {
        _eventName = eventName;
        _data = data;
    }

    public string eventName
    {
        get => _eventName;
        set => _eventName = value;
    }

    public T data
    {
        get => _data;
        set => _data = value;
    }

    public override string ToString() => "Event with type of data " + typeof(T).Name;
}

/// <summary>
/// A listener's callback. As a multicast delegate it is an ordered list of single
/// callables, each known by its target and method, so the same method can be
/// taken out again; if one callable throws, the rest of that list is not called.
/// </summary>
public delegate void EventHandler<T>(object sender, Event<T> eventData);
